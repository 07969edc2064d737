/*
 * Publishes one hostile book per case on a real content server and takes the app through offer,
 * download and failure text, or through hand-over and scene loading for the case that only fails
 * there. Publish changes the served catalogue, files or redirects before the menu opens, using
 * SetPairs for pair files and PutBundle for bundles. The test then checks the text shown, what
 * stayed on disk and that a second server, the target of the redirects, received no request.
 */
using System.Xml;
using OpenCvSharp;
using Trailbook.Content;
using Trailbook.Engine.UI;
using Trailbook.Startup;
using Trailbook.TestSupport;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Xunit.Abstractions;

namespace Trailbook.Tests.Content;

/// <summary>
/// Whole books a hostile content server publishes, catalogue entry and files, met by the app against the real server:
/// each ends in one clear text and keeps nothing it should not. The peak resident memory of each case goes to the
/// test output (the bench figure peak_rss_hostile_inputs_mb measures them in a process of their own).
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class HostileBookTests(ITestOutputHelper output)
{
    private const string Book = "ostrel_birds";

    /// <summary>
    /// A black page compresses to a small PNG but decodes to 4096 x 4096 = 16,777,216 pixels, so
    /// small files can ask for much memory. It is encoded once, on first use, and shared by the
    /// cases.
    /// </summary>
    private static readonly Lazy<byte[]> BlankPage = new(() =>
    {
        using var black = new Mat(4096, 4096, MatType.CV_8UC1, Scalar.Black);
        Cv2.ImEncode(".png", black, out var png);
        return png;
    });

    /// <summary>Each book, what the visitor sees at the end, and whether its bundle is the hostile part, which must not be kept.</summary>
    public static TheoryData<string, string, bool> Books => new()
    {
        { "40 pairs of three blank 4096x4096 pages", DeliveryRules.TooLargeText, false },
        { "12 pairs of three blank 4096x4096 pages", "This book has more pages than this device can use at once.", false },
        { "3 pairs of 3 MB against a book budget of 8 MB", DeliveryRules.TooLargeText, false },
        { "a pair redirected to another port", DeliveryRules.FailedText, false },
        { "a bundle redirected to another server's bundle", DeliveryRules.FailedText, true },
        { "a 16384x16384 PNG as a sprite", DeliveryRules.FailedText, true },
        { "a 20 MB scene in a small bundle", DeliveryRules.FailedText, true },
        { "a JPEG cut to 16 bytes", DeliveryRules.FailedText, true },
    };

    [Theory]
    [MemberData(nameof(Books))]
    public async Task A_hostile_book_ends_in_one_clear_text_and_leaves_nothing_it_should_not(string book, string seen, bool hostileBundle)
    {
        await using var rig = await DeliveryRig.StartAsync(Book);
        await using var other = await TempContentServer.StartAsync(faults: new Trailbook.ContentServer.Faults.FaultPlan());
        // Serves as the redirect target and as a counter of whether anyone followed the redirect.
        var elsewhere = other.Faults.For("/elsewhere.data");
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        // Tracking, the app's component types and the product targets are set up before the visit
        // because the 12-pair case loads a scene that uses them.
        var session = ArSession.Install(rig.Host.World, backend);
        AppTypes.Register(rig.Host.World);
        ProductTargets.Attach(rig.Host.World);
        Publish(rig, other, book);
        using var peak = new PeakMemory();

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        rig.Manager.StartDownload();
        string shown;
        // Twelve pairs pass the download checks and only meet a limit when their pages are loaded:
        // 12 x 3 pages of 16.8 Mpx are about 604 Mpx. With 40 pairs it is about 2,013 Mpx, and the
        // download itself is refused.
        if (book.StartsWith("12 pairs", StringComparison.Ordinal))
        {
            await rig.WaitUntilAsync("the hand-over", () => rig.HandedOver, 60);
            // Registers a small scene under the book's name before loading it, so that there is a
            // page to track and a Hint label to read.
            rig.Host.AddScene(Book, PagesScene);
            rig.Host.World.Scenes.LoadScene(Book);
            await rig.WaitUntilAsync("the pairs to be tried", () => !session.LoadingDatabases, 120);
            // One more frame after loading ends lets the hint reach its label before it is read.
            rig.Host.Step();
            shown = rig.Host.World.Find("Hint")!.GetComponent<Label>()!.text;
            // Three targets are as many as a single pair lists, out of the 36 pages that the
            // twelve pairs name together.
            Assert.Equal(3, session.Targets.Count);
        }
        else
        {
            await rig.WaitUntilAsync("a failure text", () => rig.Status2.text is DeliveryRules.TooLargeText or DeliveryRules.FailedText, 60);
            // The text is read again after two more seconds, so a later hand-over or a text that
            // replaces the failure would be noticed.
            rig.Host.StepSeconds(2);
            shown = rig.Status2.text;
            Assert.False(rig.HandedOver);
            if (hostileBundle)
            {
                // A refused bundle must leave the cache folder empty, or a later visit could take
                // it for a stored book.
                Assert.Empty(Directory.GetFiles(rig.Host.World.Bundles.Folder));
            }
            Assert.DoesNotContain(rig.ContentFilesOnDisk(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }

        output.WriteLine($"{book}: peak {peak.PeakMegabytes:0} MB; the visitor sees \"{shown}\"");
        Assert.Equal(seen, shown);
        // Holds for every case, but carries weight for the two redirects: the request must be
        // refused before it reaches the other server.
        Assert.Equal(0, elsewhere.Requests);
    }

    /// <summary>
    /// Lists three targets, blank0 to blank2. The names are the same in each pair and must agree
    /// with the pages in the DAT.
    /// </summary>
    private static readonly string PagesXml =
        $"<TargetDatabase version=\"1\">{string.Concat(Enumerable.Range(0, 3).Select(p => $"<ImageTarget name=\"blank{p}\" width=\"0.21\" height=\"0.21\"/>"))}</TargetDatabase>";

    /// <summary>
    /// The page tracks blank0, which PagesXml declares, and the hint refers to it by the object's
    /// id and component type.
    /// </summary>
    private const string PagesScene = """
        { "objects": [
          { "name": "ARCamera", "components": [ { "type": "ArCamera" } ] },
          { "id": "page", "name": "Page", "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "blank0" } } ] },
          { "name": "Hint", "components": [
            { "type": "Label", "fields": { "text": "" } },
            { "type": "PageHint", "fields": { "pages": [ { "page": { "ref": "page/ImageTargetBehaviour" }, "text": "The page" } ] } } ] } ] }
        """;

    /// <summary>
    /// The case labels must match the names in Books exactly. A name without its own case falls to
    /// the default and gets the cut JPEG.
    /// </summary>
    private static void Publish(DeliveryRig rig, TempContentServer other, string book)
    {
        var bundlePath = rig.BundleUrlPath(Book);
        switch (book)
        {
            case "40 pairs of three blank 4096x4096 pages":
                SetPairs(rig, 40, _ => BlankPages(rig));
                break;
            case "12 pairs of three blank 4096x4096 pages":
                SetPairs(rig, 12, _ => BlankPages(rig));
                break;
            case "3 pairs of 3 MB against a book budget of 8 MB":
                // Each file of 3 MB fits the budget of 8 MB alone; only the sum of three, 9 MB,
                // exceeds it.
                rig.Host.World.Config[DeliveryRules.MaxBookSetting] = "8";
                SetPairs(rig, 3, i =>
                {
                    rig.Faults.For(rig.PairUrlPath(Book, i, ".dat")).Generate(3L << 20);
                    // Null tells SetPairs to write no DAT, because the fault generates the body
                    // when it is requested.
                    return null;
                });
                break;
            case "a pair redirected to another port":
                rig.Faults.For(rig.PairUrlPath(Book, 0, ".dat")).RedirectTo(other.Url("/elsewhere.data"));
                break;
            case "a bundle redirected to another server's bundle":
                // The other server offers an exact copy of the good bundle, so the redirect is the
                // only reason left for refusing it.
                other.Put("/elsewhere.data", File.ReadAllBytes(rig.ServerFile(bundlePath)));
                rig.Faults.For(bundlePath).RedirectTo(other.Url("/elsewhere.data"));
                break;
            case "a 16384x16384 PNG as a sprite":
                // 16384 x 16384 is 268,435,456 pixels, though the grey PNG itself can be far
                // smaller.
                PutBundle(rig, "assets/bomb.png", TestImages.GreyPng(16384, 16384));
                break;
            case "a 20 MB scene in a small bundle":
                PutBundle(rig, null, null, HostileFiles.HugeScene(Book, 20));
                break;
            default:
                PutBundle(rig, "assets/cut.jpg", TestImages.Sample("baboon.jpg")[..16]);
                break;
        }
    }

    /// <summary>A pair's DAT of three blank pages of 4096x4096: 50 Mpx in all, within a file's own cap.</summary>
    private static byte[] BlankPages(DeliveryRig rig) => HostileFiles.PagesDat(ModelDat(rig), 3, 4096, BlankPage.Value);

    /// <summary>
    /// Builds a valid DAT to serve as the model for the blank pages. SetPairs asks for it once per
    /// pair, so it is saved in the rig's server folder and built only the first time.
    /// </summary>
    private static byte[] ModelDat(DeliveryRig rig)
    {
        var folder = Path.Combine(rig.ServerFolder, "model");
        var path = Path.Combine(folder, "model.dat");
        if (!File.Exists(path))
        {
            using var noise = new Mat(64, 64, MatType.CV_8UC1);
            Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
            using var built = new TargetDatabaseBuilder().Add("model", noise, 0.1f).Build("model");
            built.Save(folder);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Replaces the book's pairs in the served catalogue with <paramref name="count"/>, each listing the pages blank0 to
    /// blank2, its DAT made by <paramref name="dat"/> (null when a fault serves it), without the catalogue's checks.
    /// </summary>
    private static void SetPairs(DeliveryRig rig, int count, Func<int, byte[]?> dat)
    {
        var catalogue = rig.ServerFile("/data/data.xml");
        var document = new XmlDocument();
        document.Load(catalogue);
        var entry = (XmlElement)document.SelectSingleNode($"DataCollection/ButtonsData/*[@name='{Book}']")!;
        // The nodes are copied to a list first, since removing them while the query result is
        // still being enumerated could disturb the loop.
        foreach (var old in entry.SelectNodes("Pair")!.Cast<XmlNode>().ToList())
        {
            entry.RemoveChild(old);
        }
        for (var i = 0; i < count; i++)
        {
            var (xmlPath, datPath) = (rig.PairUrlPath(Book, i, ".xml"), rig.PairUrlPath(Book, i, ".dat"));
            File.WriteAllText(rig.ServerFile(xmlPath), PagesXml);
            if (dat(i) is { } bytes)
            {
                File.WriteAllBytes(rig.ServerFile(datPath), bytes);
            }
            var pair = document.CreateElement("Pair");
            // The pair paths begin with a slash, so the base URL's own is cut to avoid a doubled
            // one.
            var url = rig.BaseUrl.TrimEnd('/');
            foreach (var (name, value) in new[] { ("XMLdata", url + xmlPath), ("DATdata", url + datPath), ("imgSize", "210"), ("ContentType", "AR") })
            {
                pair.AppendChild(document.CreateElement(name))!.InnerText = value;
            }
            entry.AppendChild(pair);
        }
        document.Save(catalogue);
    }

    /// <summary>Serves a bundle of the book's scene naming <paramref name="asset"/> as an image, or a scene of its own, and drops the catalogue's checks of it.</summary>
    private static void PutBundle(DeliveryRig rig, string? asset, byte[]? bytes, string? scene = null)
    {
        File.WriteAllBytes(rig.ServerFile(rig.BundleUrlPath(Book)), HostileFiles.BookBundle(Book, asset, bytes, scene));
        var catalogue = rig.ServerFile("/data/data.xml");
        var document = new XmlDocument();
        document.Load(catalogue);
        var entry = (XmlElement)document.SelectSingleNode($"DataCollection/ButtonsData/*[@name='{Book}']")!;
        // The size and hash describe the replaced bundle. If they stayed, the new file would be
        // refused as a mismatch and its content never tried. An entry without one of them is
        // simply passed over.
        foreach (var check in new[] { "BundleSize", "BundleSHA256" }.Select(n => entry[n]).OfType<XmlElement>())
        {
            entry.RemoveChild(check);
        }
        document.Save(catalogue);
    }
}
