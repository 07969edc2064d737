using System.Globalization;
using System.Text.RegularExpressions;

namespace Trailbook.Bench.App;

/// <summary>
/// The longest frame of the real app while a visitor enters a book, start-up long over: the tower book from its card
/// through the download panel and the loading screen to its AR view, then again from the menu once it is on the
/// device. A frame's work is counted, not the rest between still frames.
/// </summary>
public sealed partial class BookEntryLongestFrame : ILongFigure
{
    public string Name => "book_entry_longest_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var app = new AppSession("""
            wait 3
            click ostrel_tower
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_tower
            wait 2
            click HomeButton
            expect-scene Menu0
            wait 3
            click ostrel_tower
            expect-scene ostrel_tower
            wait 2
            quit
            """, "--stats");
        app.WaitForLine("script: click ostrel_tower");
        var downloaded = app.LinesUntil("script: click HomeButton");
        app.WaitForLine("script: click ostrel_tower");
        var opened = app.LinesUntil("script: quit");
        return downloaded.Concat(opened).Select(line => Work().Match(line)).Where(m => m.Success)
            .Max(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"longest work (\d+(?:\.\d+)?) ms")]
    private static partial Regex Work();
}
