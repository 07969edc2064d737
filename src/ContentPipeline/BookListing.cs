namespace Trailbook.ContentPipeline;

/// <summary>
/// How a catalogue book shows on the menu: the elements of its catalogue entry that the menu reads. Cover is the
/// URL of the card's picture, empty when the book has none; Accent is "#RRGGBB"; books stand in Order, lowest first.
/// </summary>
public sealed record BookListing(string Title, string Subtitle, string Cover, string Accent, int Order)
{
    public const string TitleElement = "Title";
    public const string SubtitleElement = "Subtitle";
    public const string CoverElement = "Cover";
    public const string AccentElement = "Accent";
    public const string OrderElement = "Order";

    /// <summary>Whether <paramref name="text"/> is an accent as the menu reads it: "#RRGGBB", no alpha.</summary>
    public static bool IsAccent(string text) => Engine.Core.Color.TryParseHex(text, out _) && text.Length == 7;
}
