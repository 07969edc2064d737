using Trailbook.AppFrame;
using Trailbook.Engine;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// What downloaded data (the catalogue, scene bundles) may name: URLs of the content server's origins only,
/// and file names that stay inside the folder meant for them. The texts tell the visitor why a download stopped.
/// </summary>
public static class DeliveryRules
{
    public const string FailedText = "The download failed. Please refresh to try again.";
    public const string FailedKey = "DownloadFailed";
    public const string TooLargeText = "The download was stopped: it is larger than this app accepts.";
    public const string TooLargeKey = "DownloadTooLarge";
    public const string NoSpaceKey = "DownloadNoSpace";

    /// <summary>Deployment setting: the largest pair file, in MB.</summary>
    public const string MaxPairSetting = "maxPairMB";
    public const int DefaultMaxPairMB = 64;

    /// <summary>Null when content may be downloaded from the URL, else why not.</summary>
    public static string? UrlRefusal(World world, string url) => ContentOrigins.For(Defines.globalURL, world.Config).Refusal(url);

    public static long MaxPairBytes(World world) => Math.Max(1, world.Config.GetInt(MaxPairSetting, DefaultMaxPairMB)) * (1L << 20);

    /// <summary>A plain extension: a dot and up to 16 letters or digits.</summary>
    public static bool IsPlainExtension(string extension) =>
        extension.Length is > 1 and <= 17 && extension[0] == '.' && extension.Skip(1).All(char.IsAsciiLetterOrDigit);

    /// <summary>The text and key a failed download is shown with.</summary>
    public static (string Text, string Key) TextFor(WebFailure failure, long spaceNeededBytes) => failure switch
    {
        WebFailure.NoSpace => (FreeSpace.NotEnoughSpaceText(spaceNeededBytes), NoSpaceKey),
        WebFailure.TooLarge => (TooLargeText, TooLargeKey),
        _ => (FailedText, FailedKey),
    };
}
