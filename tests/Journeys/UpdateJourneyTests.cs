/*
 * Publishes a book, changes it and publishes it again, with four runs of the app in between and
 * after. The runs share one data folder, so the copy downloaded by the first is what the offline
 * run opens, and the copy updated by the third is what the last run opens once the server is gone.
 * Their order therefore matters, as does publishing the second edition between the first run and
 * the offline one. Screenshots of the header tell the editions apart.
 */
using Trailbook.ContentPipeline;
using Trailbook.TestSupport;

namespace Trailbook.Journeys;

/// <summary>
/// A book published again while a visitor holds it, served by a content server of the test's own on 127.0.0.1 that
/// the app is pointed at: the device's copy opens offline and with the server down, and the new version is offered.
/// The headers are compared once the pages are ready and the first page found under the phone (its line under the
/// title), so that only the book's own title can tell them apart.
/// </summary>
public sealed class UpdateJourneyTests : IDisposable
{
    /// <summary>
    /// The scripts below spell this title out again, so a change here must be made there too.
    /// </summary>
    private const string SecondEdition = "Birds of Ostrel, second edition";

    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-update-journey-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [DisplayFact]
    public async Task A_second_version_is_offered_and_shown_while_offline_and_with_the_server_down_the_first_opens()
    {
        // The build reads from a private copy, because the test rewrites the book's files before
        // the second build.
        var content = CopyOfContent();
        var server = await TempContentServer.StartAsync();
        // Kept in a local because the last run still needs the address after the server is
        // disposed.
        var url = server.BaseUrl;
        try
        {
            ContentBuild.Run(content, server.ContentFolder, url);
            var first = await AppProcess.RunAsync(_data, """
                wait 1
                click ostrel_birds
                expect-text Download size:
                click DownloadButton
                expect-scene ostrel_birds
                expect-text Birds of Ostrel
                expect-text A nest box: open it and count the eggs
                wait 1
                screenshot 10-first-edition
                quit
                """, "--content-server", url);
            first.AssertSucceeded();

            // Built into the same folder under the same address, so the app meets version 2 where
            // it found version 1.
            PublishSecondEdition(content);
            ContentBuild.Run(content, server.ContentFolder, url);

            // The second edition is already published here, so seeing the first one proves the
            // device's copy was used.
            var offline = await AppProcess.RunAsync(_data, """
                wait 1
                click ostrel_birds
                expect-scene ostrel_birds
                expect-text Birds of Ostrel
                expect-text A nest box: open it and count the eggs
                wait 1
                screenshot 11-offline
                quit
                """, "--content-server", url, "--offline");
            offline.AssertSucceeded();
            var firstHeader = first.Screenshot("10-first-edition");
            // The header box holds 540 x 100 = 54,000 pixels, so fewer than 540 may differ here;
            // the second edition below must differ in more than 2,700.
            Assert.True(SameShare(firstHeader, offline.Screenshot("11-offline"), Header) > 0.99, "offline, the first edition's header");

            var update = await AppProcess.RunAsync(_data, """
                wait 2
                expect-text Update available
                screenshot 00-menu
                click ostrel_birds
                expect-text A new version of this book is available.
                screenshot 01-offer
                click UpdateButton
                expect-scene ostrel_birds
                expect-text Birds of Ostrel, second edition
                expect-text A nest box: open it and count the eggs
                wait 1
                screenshot 02-second-edition
                quit
                """, "--content-server", url);
            update.AssertSucceeded();
            var offer = update.Screenshot("01-offer");
            Pixels.Near(offer, 90, 511, "#2A9D8F");
            Pixels.Near(offer, 90, 580, "#E4DED1");
            Assert.True(Pixels.Detail(offer, 90, 415, 360, 30) > 100, "the offer's text is drawn above its buttons");
            Assert.True(Pixels.Detail(offer, 150, 360, 240, 24) < 20, "no 'checking...' line while the offer asks");
            Assert.True(SameShare(firstHeader, update.Screenshot("02-second-edition"), Header) < 0.95, "the second edition's header differs");
        }
        finally
        {
            // Stopped by hand rather than by a using declaration, since the last run must start
            // with the server already down; the finally block also stops it when a check fails.
            await server.DisposeAsync();
        }

        var down = await AppProcess.RunAsync(_data, """
            wait 1
            expect-text On this device
            click ostrel_birds
            expect-scene ostrel_birds
            expect-text Birds of Ostrel, second edition
            quit
            """, "--content-server", url);
        down.AssertSucceeded();
    }

    /// <summary>
    /// Full width of the upright screen and its top 100 rows, where the title is drawn.
    /// </summary>
    private static readonly (int X, int Y, int Width, int Height) Header = (0, 0, 540, 100);

    /// <summary>The share of the box's pixels that are the same in both pictures.</summary>
    private static double SameShare(Engine.Rendering.Texture2D a, Engine.Rendering.Texture2D b, (int X, int Y, int Width, int Height) box)
    {
        var same = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                // Pixels must be equal, with no tolerance: a slight change of shade counts as
                // different.
                same += Pixels.At(a, x, y).Equals(Pixels.At(b, x, y)) ? 1 : 0;
            }
        }
        // The cast comes before the division; whole-number division would give 0 for anything
        // short of a perfect match.
        return (double)same / (box.Width * box.Height);
    }

    private string CopyOfContent()
    {
        var from = ContentLocation.Find();
        var to = Path.Combine(_data, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so products/ostrel_birds/product.json lands
            // at the same place under the copy, where PublishSecondEdition looks for it.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>What a content author does for an update: the book's header changes and its version goes up.</summary>
    private static void PublishSecondEdition(string content)
    {
        var book = Path.Combine(content, "products", "ostrel_birds");
        var scene = Path.Combine(book, "scenes", "ostrel_birds.scene.json");
        // Plain text replacement: the spacing must match the file exactly, and the closing quote
        // limits it to texts that are the title and nothing more. Without a match the file stays
        // as it was and no error is raised here.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"text\": \"Birds of Ostrel\"", $"\"text\": \"{SecondEdition}\"", StringComparison.Ordinal));
        var product = Path.Combine(book, "product.json");
        File.WriteAllText(product, File.ReadAllText(product).Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal));
    }
}
