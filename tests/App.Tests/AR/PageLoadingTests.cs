/*
 * Checks how page databases join a running AR session and what the hint label says meanwhile. Two
 * tests use the scripted backend and hold its loads open with an event, so they can look at the
 * session in mid-load. The other two write database pairs to a headless host's content folder,
 * name the product and its pair count in the settings, and then load the scene, which sets the
 * loads going; files and settings must therefore be in place before LoadScene.
 */
using System.Numerics;
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;
using Trailbook.Startup;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tests.AR;

public sealed class PageLoadingTests
{
    /// <summary>
    /// The label starts empty, so any text a test reads from it was put there at run time. The
    /// page's trackableName, "p", must match the target name in the databases for the page to be
    /// found.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "ARCamera", "components": [ { "type": "ArCamera" } ] },
          { "id": "page", "name": "Page", "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "p" } } ] },
          { "name": "Hint", "components": [
            { "type": "Label", "fields": { "text": "" } },
            { "type": "PageHint", "fields": { "pages": [ { "page": { "ref": "page/ImageTargetBehaviour" }, "text": "The page" } ] } } ] } ] }
        """;

    [Fact]
    public async Task Frames_go_on_while_a_pair_loads_the_hint_says_so_and_its_pages_are_found_only_once_it_has_joined()
    {
        using var rig = new ArTestRig(Scene);
        var page = rig.Object("Page").GetComponent<ImageTargetBehaviour>()!;
        var hint = rig.Object("Hint").GetComponent<Label>()!;
        rig.Backend.DatabaseTargets.Add(new ImageTargetInfo("p", new Vector2(0.2f, 0.3f)));
        rig.Backend.Set("p", TrackableStatus.Tracked);
        // Holds the load open and must come before LoadDatabaseAsync. The backend already reports
        // "p" as tracked, so the NoPose seen below is due to the database not having joined yet.
        rig.Backend.LoadsMayFinish.Reset();
        var done = new List<DatabaseLoad>();

        rig.Session.LoadDatabaseAsync("a.xml", "a.dat", done.Add);
        var frame = rig.Host.World.Time.FrameCount;
        rig.Host.Step(10);
        // Ten steps give exactly ten frames while the load is still held, so loading does not
        // stall the frame loop.
        Assert.Equal(frame + 10, rig.Host.World.Time.FrameCount);
        Assert.True(rig.Session.LoadingDatabases);
        Assert.Equal(TrackableStatus.NoPose, page.CurrentStatus);
        Assert.Equal("Getting the pages ready...", hint.text);
        Assert.Empty(done);

        rig.Backend.LoadsMayFinish.Set();
        await rig.Host.WaitUntilAsync("the pair to join", () => !rig.Session.LoadingDatabases, TimeSpan.FromSeconds(10));
        Assert.Equal(TrackableStatus.Tracked, page.CurrentStatus);
        // The page had no size in the scene; this one comes from the target information in the
        // joined database.
        Assert.Equal(new Vector2(0.2f, 0.3f), page.Size);
        Assert.Equal("a.xml", Assert.Single(done).XmlPath);
        rig.Host.Step();
        Assert.Equal("The page", hint.text);

        rig.Backend.Clear("p");
        rig.Host.Step(2);
        Assert.Equal("Point the camera at a page of the book", hint.text);
    }

    [Fact]
    public async Task Loads_asked_for_before_an_unload_are_dropped_and_the_ones_after_it_join()
    {
        using var rig = new ArTestRig();
        rig.Backend.DatabaseTargets.Add(new ImageTargetInfo("p", Vector2.One));
        // With loads held, the old one is still pending when UnloadAllDatabases is called, and
        // both are let go together afterwards.
        rig.Backend.LoadsMayFinish.Reset();
        var done = new List<string>();

        rig.Session.LoadDatabaseAsync("old.xml", "old.dat", l => done.Add(l.XmlPath));
        rig.Session.UnloadAllDatabases();
        rig.Session.LoadDatabaseAsync("new.xml", "new.dat", l => done.Add(l.XmlPath));
        rig.Backend.LoadsMayFinish.Set();
        await rig.Host.WaitUntilAsync("the loads to finish", () => !rig.Session.LoadingDatabases, TimeSpan.FromSeconds(10));

        // A dropped load leaves no trace: its callback does not run and its path is missing from
        // the backend's list.
        Assert.Equal(["new.xml"], done);
        Assert.Equal(["new.xml"], rig.Backend.LoadedDatabases);
        Assert.Contains("p", rig.Session.Targets.Keys);
    }

    /// <summary>
    /// The first value selects the damage done by Break, the second is the wording expected in the
    /// log.
    /// </summary>
    public static TheoryData<string, string> BrokenPairs => new()
    {
        { "missing", "is missing" },
        { "not a database", "can't be used" },
        { "truncated", "can't be used" },
    };

    [Theory]
    [MemberData(nameof(BrokenPairs))]
    public async Task A_missing_or_damaged_pair_is_logged_and_shown_while_the_good_one_still_loads(string damage, string logged)
    {
        using var host = new HeadlessHost();
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(host.World, backend);
        // The phone is held over the good page once it loads: found, the hint would show that page's text instead.
        session.StopTracker();
        AppTypes.Register(host.World);
        ProductTargets.Attach(host.World);
        var root = host.World.Folders.PersistentData;
        Directory.CreateDirectory(ContentFiles.ContentRoot(root));
        using (var image = PatternPage.Create(3))
        using (var database = new TargetDatabaseBuilder().Add("p", image, 0.21f).Build("book"))
        {
            database.Save(ContentFiles.ContentRoot(root), "book");
        }
        var good = (Xml: ContentFiles.PairXmlPath(root, "book", 0), Dat: ContentFiles.PairDatPath(root, "book", 0));
        var broken = (Xml: ContentFiles.PairXmlPath(root, "book", 1), Dat: ContentFiles.PairDatPath(root, "book", 1));
        Break(good, broken, damage);
        // The product name and a count of 2 make the loader try pair 0, which is good, and pair 1,
        // which is broken.
        host.World.ObscuredSettings.SetString(SettingsKeys.CurrentProduct, "book");
        host.World.ObscuredSettings.SetInt(SettingsKeys.NoOfPairs("book"), 2);
        host.AddScene("Book", Scene);

        host.World.Scenes.LoadScene("Book");
        await host.WaitUntilAsync("the pairs to be tried", () => !session.LoadingDatabases, TimeSpan.FromSeconds(20));
        host.Step();

        // Pairs are numbered from zero in the log, so 1 is the broken one.
        Assert.Contains(host.Log, e => e.Message.StartsWith($"Page database 1 of book {logged}", StringComparison.Ordinal));
        Assert.Contains("p", session.Targets.Keys);
        // The problem is kept although the good pair joined, and the hint reports it in place of
        // its usual text.
        Assert.NotNull(session.DatabaseProblem);
        var hint = host.World.Scenes.ActiveScene.AllObjects().Single(o => o.Name == "Hint").GetComponent<Label>()!;
        Assert.Equal("Some pages could not be loaded. Download the book again.", hint.text);
        // A damaged pair is removed, so that the download manager finds it missing and offers it again.
        Assert.False(File.Exists(broken.Dat) || File.Exists(broken.Xml));
        Assert.True(File.Exists(good.Dat) && File.Exists(good.Xml));
    }

    [Fact]
    public async Task Pairs_past_the_pixel_budget_of_all_loaded_pages_are_refused_before_decoding_and_kept_on_the_device()
    {
        using var host = new HeadlessHost();
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual) { MaxLoadedPixels = 64_000_000 };
        var session = ArSession.Install(host.World, backend);
        AppTypes.Register(host.World);
        ProductTargets.Attach(host.World);
        var root = host.World.Folders.PersistentData;
        Directory.CreateDirectory(ContentFiles.ContentRoot(root));
        var folder = ContentFiles.ContentRoot(root);
        // This small database serves as a model: the bytes of its .dat file are passed to PagesDat
        // below to make the large pairs.
        using (var image = PatternPage.Create(3))
        using (var database = new TargetDatabaseBuilder().Add("p", image, 0.21f).Build("model"))
        {
            database.Save(folder, "model");
        }
        // Three blank 4096x4096 pages a pair: 50 Mpx, within a file's own cap; two of them are not.
        using var blackPage = new OpenCvSharp.Mat(4096, 4096, OpenCvSharp.MatType.CV_8UC1, OpenCvSharp.Scalar.Black);
        OpenCvSharp.Cv2.ImEncode(".png", blackPage, out var blank);
        for (var pair = 0; pair < 3; pair++)
        {
            // The three pairs share the same target names, so the keys checked below are the same
            // whichever pair joins; the log count shows that the other two were refused.
            var names = Enumerable.Range(0, 3).Select(i => $"blank{i}");
            File.WriteAllText(ContentFiles.PairXmlPath(root, "book", pair),
                $"<TargetDatabase version=\"1\">{string.Concat(names.Select(n => $"<ImageTarget name=\"{n}\" width=\"0.21\" height=\"0.21\"/>"))}</TargetDatabase>");
            File.WriteAllBytes(ContentFiles.PairDatPath(root, "book", pair), Trailbook.TestSupport.HostileFiles.PagesDat(File.ReadAllBytes(Path.Combine(folder, "model.dat")), 3, 4096, blank));
        }
        host.World.ObscuredSettings.SetString(SettingsKeys.CurrentProduct, "book");
        host.World.ObscuredSettings.SetInt(SettingsKeys.NoOfPairs("book"), 3);
        host.AddScene("Book", Scene);

        host.World.Scenes.LoadScene("Book");
        await host.WaitUntilAsync("the pairs to be tried", () => !session.LoadingDatabases, TimeSpan.FromSeconds(60));

        Assert.Equal(["blank0", "blank1", "blank2"], session.Targets.Keys.Order());
        // One pair holds 3 x 4096 x 4096 = 50,331,648 pixels, which fits in 64,000,000. A second
        // would bring the total to about 100.7 million, so each of the two remaining pairs logs a
        // refusal.
        Assert.Equal(2, host.Log.Count(e => e.Message.Contains("more than the 64 Mpx all pages may hold", StringComparison.Ordinal)));
        Assert.Contains("which with the 50.3 Mpx of the pages loaded", session.DatabaseProblem);
        host.Step();
        Assert.Equal("This book has more pages than this device can use at once.", host.World.Scenes.ActiveScene.AllObjects().Single(o => o.Name == "Hint").GetComponent<Label>()!.text);
        // Unlike a damaged pair, which is deleted, a refused pair keeps its file, because nothing
        // is wrong with its data.
        Assert.All(Enumerable.Range(0, 3), pair => Assert.True(File.Exists(ContentFiles.PairDatPath(root, "book", pair))));
    }

    private static void Break((string Xml, string Dat) good, (string Xml, string Dat) broken, string damage)
    {
        // The good pair's database file is saved as "book.*"; pair 0 is that name already, pair 1 gets a damaged copy.
        switch (damage)
        {
            // Nothing is written, so neither file of pair 1 exists.
            case "missing":
                break;
            // The XML is a good copy, so the failure has to come from the four bytes in the .dat
            // file.
            case "not a database":
                File.Copy(good.Xml, broken.Xml);
                File.WriteAllBytes(broken.Dat, [1, 2, 3, 4]);
                break;
            // Handles "truncated": the file begins like the good one but stops at half its length.
            default:
                File.Copy(good.Xml, broken.Xml);
                var bytes = File.ReadAllBytes(good.Dat);
                File.WriteAllBytes(broken.Dat, bytes[..(bytes.Length / 2)]);
                break;
        }
    }
}
