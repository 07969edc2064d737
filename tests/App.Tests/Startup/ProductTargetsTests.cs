/*
 * Checks that loading a scene with an image target makes the current product's tracking databases
 * load, and that a scene without one loads none. The test sets up the session, settings and pair
 * files first, then loads both scenes in turn. A scripted backend records the database paths it
 * was given, in order.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Startup;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Startup;

public sealed class ProductTargetsTests
{
    [Fact]
    public async Task A_scene_with_pages_loads_the_products_pairs_in_order_off_the_main_thread()
    {
        using var host = new HeadlessHost();
        var backend = new ScriptedTrackingBackend();
        ArSession.Install(host.World, backend);
        AppTypes.Register(host.World);
        ProductTargets.Attach(host.World);
        var settings = host.World.ObscuredSettings;
        settings.SetString(SettingsKeys.CurrentProduct, "abc");
        // A count of 2 stands for pairs 0 and 1, the files written below.
        settings.SetInt(SettingsKeys.NoOfPairs("abc"), 2);
        var root = host.World.Folders.PersistentData;
        Directory.CreateDirectory(ContentFiles.ContentRoot(root));
        foreach (var pair in new[] { 0, 1 })
        {
            // The scripted backend is content with a placeholder text; only the paths matter to
            // the assertions.
            File.WriteAllText(ContentFiles.PairXmlPath(root, "abc", pair), "x");
            File.WriteAllText(ContentFiles.PairDatPath(root, "abc", pair), "x");
        }
        host.AddScene("Plain", """{ "objects": [ { "name": "Nothing" } ] }""");
        host.AddScene("Tower", """{ "objects": [ { "name": "Page", "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "p" } } ] } ] }""");

        host.World.Scenes.LoadScene("Plain");
        Assert.Empty(backend.LoadedDatabases);
        host.World.Scenes.LoadScene("Tower");
        var session = host.World.GetService<ArSession>()!;
        // Still true once LoadScene has returned, so the loading outlasts the call and has to be
        // awaited before the paths are compared.
        Assert.True(session.LoadingDatabases);
        await host.WaitUntilAsync("the pairs to load", () => !session.LoadingDatabases, TimeSpan.FromSeconds(10));
        Assert.Equal([ContentFiles.PairXmlPath(root, "abc", 0), ContentFiles.PairXmlPath(root, "abc", 1)], backend.LoadedDatabases);
    }
}
