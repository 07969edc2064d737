/*
 * Drives the app through one scripted visit, then judges that visit from its log and the
 * screenshots taken on the way. The checks start only once the run has ended and succeeded, so
 * each screenshot name in the script must match the name read back later. Pixel positions are
 * fixed, so a layout change can fail a check while the script still passes.
 */
namespace Trailbook.Journeys;

/// <summary>
/// The two books without pages to point at: the map of the grounds, downloaded and turned with its
/// slider, its places named, and the wall panels that come with the app, each opening its story.
/// </summary>
public sealed class MapAndPanelsJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the app starts with an empty folder and the
    /// script can expect the map to be still waiting for download.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-map-journey-").FullName;

    [DisplayFact]
    public async Task The_map_shows_the_named_places_and_turns_and_each_wall_panel_opens_its_story()
    {
        // The shot after the WallPanelPrompt click comes before the next expect-text, to catch the
        // prompt while the pack is opening.
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_map
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_map
            expect-text Swan Lake
            wait 0.5
            screenshot 00-map
            drag TurnSlider 420,830
            wait 0.3
            screenshot 01-map-turned
            click HomeButton
            expect-scene Menu0
            click dovrin park
            expect-text Open the wall-panel pack
            screenshot 02-prompt
            click WallPanelPrompt/dovrin park
            screenshot 02-prompt-opening
            expect-text Choose a panel to read
            click The Old Mill
            expect-text Count the buckets on the wheel
            screenshot 02-panel
            click BackToPanels
            click The Boating Lake
            expect-text Look for the heron
            click BackToPanels
            click HomeButton
            expect-scene Menu0
            quit
            """);
        run.AssertSucceeded();
        Assert.DoesNotContain("coming update", run.Output, StringComparison.Ordinal);
        var map = run.Screenshot("00-map");
        Pixels.Near(map, 100, 600, "#7FB069", 40);
        var turned = run.Screenshot("01-map-turned");
        run.Expect(Pixels.Detail(map, 0, 112, 540, 650) > 0, "the map is drawn");
        // Compares 50 points on row 450, from x = 20 to x = 510. Any colour difference counts, and
        // 11 changed points are enough, since plain ground can look alike after turning.
        var moved = Enumerable.Range(0, 50).Count(i => Pixels.At(map, 20 + i * 10, 450) != Pixels.At(turned, 20 + i * 10, 450));
        run.Expect(moved > 10, $"the grounds turned with the slider ({moved} of 50 points changed)");
        var prompt = run.Screenshot("02-prompt");
        Pixels.Near(prompt, 270, 505, "#F7F3EA");
        run.Expect(Pixels.At(prompt, 270, 625) is { R: < 100 }, "the prompt ends just below its buttons, with no room kept for a bar");
        var opening = run.Screenshot("02-prompt-opening");
        // The two points lie 105 px either side of x = 270, the middle of the 540 px wide view.
        Pixels.Near(opening, 165, 552, "#9FB8B4", 30);
        Pixels.Near(opening, 375, 552, "#9FB8B4", 30);
        var panel = run.Screenshot("02-panel");
        run.Expect(Pixels.Detail(panel, 30, 245, 480, 190) > 5000, "the panel opens with a picture, not a plain block");
        Pixels.Near(panel, 150, 415, "#4C9BD6", 30);
    }

    /// <summary>
    /// Runs after a failed test too; recursive because a folder with files in it cannot be deleted
    /// otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);
}
