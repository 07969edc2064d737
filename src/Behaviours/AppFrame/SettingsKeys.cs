using System.Globalization;

namespace Trailbook.AppFrame;

/// <summary>
/// Keys of the stored settings. Product keys are the product string followed directly by the
/// suffix, case and spaces kept: "abc" + "Version" reads "abcVersion".
/// </summary>
public static class SettingsKeys
{
    public const string CurrentProduct = "currentProduct";
    public const string CurrLevel = "currLevel";
    public const string ButtonName = "buttonName";
    public const string FirstRun = "FirstRun";

    public static string Version(string product) => product + "Version";

    public static string NoOfPairs(string product) => product + "NoOfPairs";

    public static string ARcontent(string product) => product + "ARcontent";

    public static string ImgSize(string product, int pair) => product + "imgSize" + pair.ToString(CultureInfo.InvariantCulture);
}
