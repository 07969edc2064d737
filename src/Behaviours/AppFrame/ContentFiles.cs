using System.Globalization;
using Trailbook.Engine.Storage;

namespace Trailbook.AppFrame;

/// <summary>
/// Where a product's target-database pairs live: the content root "/content/" in the persistent
/// data folder, pair 0 as product + ".xml"/".dat", pair i as product + "-" + i + ".xml"/".dat".
/// </summary>
public static class ContentFiles
{
    public const string ContentFolder = "/content/";

    public static string ContentRoot(string persistentDataPath) => persistentDataPath + ContentFolder;

    public static string PairXmlName(string product, int pair) => PairStem(product, pair) + ".xml";

    public static string PairDatName(string product, int pair) => PairStem(product, pair) + ".dat";

    public static string PairXmlPath(string persistentDataPath, string product, int pair) => ContentRoot(persistentDataPath) + PairXmlName(product, pair);

    public static string PairDatPath(string persistentDataPath, string product, int pair) => ContentRoot(persistentDataPath) + PairDatName(product, pair);

    /// <summary>Whether the XML and DAT file of every one of the product's pairs is on the device.</summary>
    public static bool AllPairsPresent(string persistentDataPath, string product, int pairs) =>
        Enumerable.Range(0, pairs).All(i =>
            File.Exists(PairXmlPath(persistentDataPath, product, i)) && File.Exists(PairDatPath(persistentDataPath, product, i)));

    /// <summary>The content server's base URL, from the deployment settings the world was made with.</summary>
    public static string GlobalUrl(AppConfig config) => config.Get(SettingNames.GlobalUrl, "");

    /// <summary>The key the bundle cache is asked with: globalURL + "/data/android_" + product + ".data", with one slash before "data".</summary>
    public static string ComposedBundleUrl(string globalUrl, string product) => ServerUrl(globalUrl, "/data/android_" + product + ".data");

    /// <summary>A path on the content server: the base URL, with or without its trailing slash, then the path.</summary>
    public static string ServerUrl(string globalUrl, string path) => globalUrl.TrimEnd('/') + path;

    private static string PairStem(string product, int pair) =>
        pair == 0 ? product : product + "-" + pair.ToString(CultureInfo.InvariantCulture);
}
