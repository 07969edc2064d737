/*
 * Runs the app as a separate process with short scripts and checks how the menu behaves when a
 * book is downloaded, reopened, or out of reach, when Escape is pressed, and when there is no
 * display. State passes between runs only through the data folder: runs given the same folder act
 * as later visits on one device, and a subfolder acts as a new device. KeepCatalogue fakes an
 * earlier visit that listed a book without downloading it. Checks on a run come after its process
 * has ended, from its exit code, output and screenshots.
 */
namespace Trailbook.Journeys;

public sealed class MenuJourneyTests : IDisposable
{
    /// <summary>The information lines a visit may print: the devices found at start-up and the script's screenshots.</summary>
    private static readonly string[] ConsoleLinesOfAVisit = ["[Info] sound through ", "[Info] sound card microphone: ", "[Info] no microphone on this system opens", "[Info] screenshot written to "];

    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-journey-").FullName;

    [DisplayFact]
    public async Task A_visitor_downloads_a_book_opens_it_comes_back_and_finds_it_on_the_device()
    {
        // The cache is cleared while the download panel is open, so the download that follows also
        // shows that the offer survives the clearing. The two loading screenshots are 0.8 s apart
        // to give the bar and the spinner time to move.
        var first = await AppProcess.RunAsync(_data, """
            wait 1
            expect-scene Menu0
            expect-text Choose a book to explore
            screenshot 00-menu
            click ostrel_tower
            expect-text Please Wait
            expect-text ready to download
            expect-text Download size: 
            screenshot 01-offered
            click MoreOptions
            click ClearCacheAsk
            expect-text Clear the cache?
            click ClearCacheButton
            expect-text Data cleared.
            wait 1.5
            click DownloadButton
            expect-text 100%
            screenshot 01-downloaded
            expect-scene loading_generic
            screenshot 02-loading
            wait 0.8
            screenshot 02-loading-later
            expect-scene ostrel_tower
            wait 1
            screenshot 03-product
            click HomeButton
            expect-scene Menu0
            quit
            """);
        first.AssertSucceeded();
        var menu = first.Screenshot("00-menu");
        // The fixed coordinates in these checks hold only for a screen of this size, so it is
        // checked before the pixels are.
        Assert.Equal((540, 960), (menu.Width, menu.Height));
        Pixels.Near(menu, 20, 20, "#1B3D5C");
        Pixels.Near(menu, 400, 306, "#F7F3EA");
        first.Expect(Pixels.Detail(menu, 140, 30, 260, 50) > 300, "the app's name is drawn in the header");
        // Books without page art show a drawn cover: the welcome book's tower with its red roof, the quiz's speech bubble.
        first.Expect(Pixels.Share(menu, (54, 228, 18, 14), c => Near(c, "#E76F51")) > 0.2, "the welcome card's cover");
        // The box covers 5 by 16 pixels, 80 in all, so at least 49 of them must be nearly white.
        first.Expect(Pixels.Share(menu, (55, 737, 5, 16), c => c is { R: > 235, G: > 235, B: > 235 }) > 0.6, "the quiz card's cover");
        var offered = first.Screenshot("01-offered");
        Pixels.Near(offered, 60, 630, "#F7F3EA");
        Pixels.Near(offered, 100, 511, "#2A9D8F");
        first.Expect(Pixels.At(offered, 270, 690) is { R: < 100 }, "the panel ends just below More options");
        first.Expect(Pixels.Detail(offered, 150, 220, 240, 30) > 100, "the book's name is the panel's title");
        var downloaded = first.Screenshot("01-downloaded");
        // The same colour near both ends of the bar shows it filled across its width, matching the
        // 100% the script waited for.
        Pixels.Near(downloaded, 75, 492, "#2A9D8F");
        Pixels.Near(downloaded, 465, 492, "#2A9D8F");
        Pixels.Near(first.Screenshot("02-loading"), 20, 440, "#2A9D8F");
        // Filled looks at x from 70 to 469 in one row, so it gives 0 to 400. Only growth between
        // the two screenshots is required, because the exact amounts depend on timing.
        var (early, later) = (Filled(first.Screenshot("02-loading")), Filled(first.Screenshot("02-loading-later")));
        first.Expect(later > early, $"the loading bar moves on through the wait ({early} then {later} of 400 pixels)");
        first.Expect(Pixels.Share(first.Screenshot("02-loading-later"), (60, 663, 420, 10), c => Near(c, "#E9C46A")) > 0.1, "the spinner turns on through the wait");
        // A visit that went well leaves start-up lines and the script's own on the console, no developer lines.
        var developerLines = first.Output.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("[Info] ", StringComparison.Ordinal) && !ConsoleLinesOfAVisit.Any(p => l.StartsWith(p, StringComparison.Ordinal)))
            .ToList();
        // The lines found are put in the message, so a failure shows which new log line reached
        // the console.
        Assert.True(developerLines.Count == 0, "developer lines on the console:\n" + string.Join("\n", developerLines));
        foreach (var noise in new[] { "[Error]", "ALSA lib", "WARNING: FONT" })
        {
            Assert.DoesNotContain(noise, first.Output, StringComparison.Ordinal);
        }

        // Same data folder, so the book is already on the device: the script goes from the click
        // to the scene with no DownloadButton between them.
        var again = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_tower
            expect-scene ostrel_tower
            key Escape
            wait 0.5
            quit
            """, "--debug-log");
        again.AssertSucceeded();
        // The line end is part of the search, so only a line ending right after "Download" counts,
        // not a longer one that starts the same way.
        Assert.DoesNotContain("[Info] Download" + Environment.NewLine, again.Output, StringComparison.Ordinal);
        // Escape inside a book must not end the app, unlike Escape in the menu, which logs
        // "quitting".
        Assert.DoesNotContain("quitting", again.Output, StringComparison.Ordinal);

        // A third visit with the network off: the downloaded book must still open from the device.
        var offline = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_tower
            expect-scene ostrel_tower
            quit
            """, "--offline");
        offline.AssertSucceeded();

        // The subfolder holds no catalogue, so there is nothing to list. It lies inside the test's
        // folder and is deleted with it.
        var neverOnline = await AppProcess.RunAsync(Path.Combine(_data, "new-visitor"), """
            wait 1
            expect-text Connect to the internet to see the books you can download.
            quit
            """, "--offline");
        neverOnline.AssertSucceeded();
        var listed = Path.Combine(_data, "listed-visitor");
        KeepCatalogue(listed);
        // The book is listed but was never downloaded here, so the click needs the network and
        // must end in the message instead of the scene.
        var noConnection = await AppProcess.RunAsync(listed, """
            wait 1
            click ostrel_tower
            expect-text Could not connect to internet
            screenshot 04-no-connection
            quit
            """, "--offline");
        noConnection.AssertSucceeded();
    }

    [DisplayFact]
    public async Task A_server_that_is_down_reads_as_the_server_and_not_as_no_internet()
    {
        // The address is on this machine and the run is not marked offline, so what fails is the
        // server and not the internet connection. The test relies on nothing listening on that
        // port.
        var fresh = await AppProcess.RunAsync(Path.Combine(_data, "fresh"), """
            wait 1
            expect-text content server can't be reached right now, so its books are not listed
            quit
            """, "--content-server", "http://127.0.0.1:9/");
        fresh.AssertSucceeded();
        // A device that read the catalogue before lists its books; opening one says what is wrong.
        KeepCatalogue(_data);
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_tower
            expect-text content server can't be reached
            quit
            """, "--content-server", "http://127.0.0.1:9/");
        run.AssertSucceeded();
    }

    [DisplayFact]
    public async Task The_back_key_quits_from_the_menu()
    {
        // The wait leaves the back key 30 s to end the app. If it did not, the script would reach
        // its own quit, and the check for "script: quit" would fail.
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            key Escape
            wait 30
            quit
            """);
        run.AssertSucceeded();
        Assert.Contains("Back pressed in the first scene: quitting", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("script: quit", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Trailbook can't start: no display (run it on a desktop, or under xvfb-run)")]
    [InlineData(":4077", "Trailbook can't start: the display :4077 does not answer (run it on a desktop, or under xvfb-run)")]
    public async Task Without_a_display_the_app_says_so_in_one_line_and_ends_with_code_1(string? display, string message)
    {
        // Both variables are removed first, so a display of the machine running the tests can't be
        // picked up. The null case leaves DISPLAY unset; the other names a display that is
        // expected not to exist.
        var run = await AppProcess.RunAsync(_data, "quit", environment =>
        {
            environment.Remove("DISPLAY");
            environment.Remove("WAYLAND_DISPLAY");
            if (display is not null)
            {
                environment["DISPLAY"] = display;
            }
        });
        Assert.Equal(1, run.ExitCode);
        // The whole output is compared, so a stack trace or a second line fails the test too.
        Assert.Equal(message, run.Output.Trim());
    }

    /// <summary>
    /// Adds up the differences of the three channels, where Pixels.Near takes the largest one.
    /// Against #E76F51 (231, 111, 81), the colour 221, 126, 91 differs by 10 + 15 + 10 = 35 and
    /// passes; 15 off in each channel makes 45 and fails.
    /// </summary>
    private static bool Near(Engine.Rendering.Color32 c, string hex) =>
        Math.Abs(c.R - Convert.ToByte(hex[1..3], 16)) + Math.Abs(c.G - Convert.ToByte(hex[3..5], 16)) + Math.Abs(c.B - Convert.ToByte(hex[5..7], 16)) < 45;

    /// <summary>The loading bar's filled pixels along its middle row.</summary>
    private static int Filled(Engine.Rendering.Texture2D shot) => Enumerable.Range(70, 400).Count(x => Pixels.At(shot, x, 630) is { R: > 200, G: > 170, B: < 140 });

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Leaves on the device the catalogue the menu kept from an earlier visit, listing the tower book.</summary>
    private static void KeepCatalogue(string dataDir)
    {
        var kept = Path.Combine(dataDir, "data", "catalogue", "data.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // The product name must equal the id the scripts click, or the menu would have no such
        // book to open.
        File.WriteAllText(kept, """<DataCollection><ButtonsData><Product name="ostrel_tower"><Title>Ostrel Tower</Title></Product></ButtonsData></DataCollection>""");
    }
}
