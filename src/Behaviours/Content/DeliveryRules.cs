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
    public const string ElsewhereText = "This book cannot be downloaded: its files are listed on a server this app does not use.";
    public const string ElsewhereKey = "DownloadElsewhere";

    /// <summary>Deployment setting: the largest pair file, in MB.</summary>
    public const string MaxPairSetting = "maxPairMB";
    public const int DefaultMaxPairMB = 64;

    /// <summary>Null when content may be downloaded from the URL, else why not.</summary>
    public static string? UrlRefusal(World world, string url) => ContentOrigins.For(ContentFiles.GlobalUrl(world.Config), world.Config).Refusal(url);

    /// <summary>Deployment setting: the most pairs one book may have.</summary>
    public const string MaxPairsSetting = "maxPairs";
    public const int DefaultMaxPairs = 20;

    /// <summary>Deployment setting: the MB one book's downloads (bundle and pairs) may take in all.</summary>
    public const string MaxBookSetting = "maxBookMB";
    public const int DefaultMaxBookMB = 1024;

    public static long MaxPairBytes(World world) => Math.Max(1, world.Config.GetInt(MaxPairSetting, DefaultMaxPairMB)) * (1L << 20);

    public static int MaxPairs(World world) => Math.Max(1, world.Config.GetInt(MaxPairsSetting, DefaultMaxPairs));

    /// <summary>The budget that one download of a book shares between its files.</summary>
    public static ByteBudget BookBudget(World world) => new(Math.Max(1, world.Config.GetInt(MaxBookSetting, DefaultMaxBookMB)) * (1L << 20));

    /// <summary>A plain extension: a dot and up to 16 letters or digits.</summary>
    public static bool IsPlainExtension(string extension) =>
        extension.Length is > 1 and <= 17 && extension[0] == '.' && extension.Skip(1).All(char.IsAsciiLetterOrDigit);

    /// <summary>The text and key a failed download is shown with.</summary>
    public static (string Text, string Key) TextFor(WebFailure failure, long spaceNeededBytes) => failure switch
    {
        WebFailure.NoSpace => (FreeSpace.NotEnoughSpaceText(spaceNeededBytes), NoSpaceKey),
        WebFailure.TooLarge => (TooLargeText, TooLargeKey),
        WebFailure.Mismatch => (DownloadCheck.MismatchText, DownloadCheck.MismatchKey),
        _ => (FailedText, FailedKey),
    };
}
