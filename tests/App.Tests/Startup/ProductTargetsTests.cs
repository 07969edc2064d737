/*
 * Checks that loading a scene with an image target also loads the current product's tracking
 * databases. The product name, its pair count and the files are put in place before the scene
 * loads, because they are what the load reads; the scripted backend then lists what was loaded.
 */
using Trailbook.App;
using Trailbook.Engine.Hosting;
using Trailbook.Startup;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Startup;

public sealed class ProductTargetsTests
{
    [Fact]
    public void A_scene_with_pages_loads_the_products_pairs_and_reports_a_missing_one()
    {
        using var host = new HeadlessHost();
        var backend = new ScriptedTrackingBackend();
        ArSession.Install(host.World, backend);
        AppTypes.Register(host.World);
        ProductTargets.Attach(host.World);
        var settings = host.World.ObscuredSettings;
        settings.SetString(SettingsKeys.CurrentProduct, "abc");
        // Three pairs means numbers 0 to 2; files are written for 0 and 2, which leaves a gap in
        // the middle.
        settings.SetInt(SettingsKeys.NoOfPairs("abc"), 3);
        var root = host.World.Folders.PersistentData;
        Directory.CreateDirectory(ContentFiles.ContentRoot(root));
        foreach (var pair in new[] { 0, 2 })
        {
            File.WriteAllText(ContentFiles.PairXmlPath(root, "abc", pair), "x");
            File.WriteAllText(ContentFiles.PairDatPath(root, "abc", pair), "x");
        }
        host.AddScene("Plain", """{ "objects": [ { "name": "Nothing" } ] }""");
        host.AddScene("Tower", """{ "objects": [ { "name": "Page", "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "p" } } ] } ] }""");

        // Plain has no image target, so nothing is loaded although the product is already set.
        host.World.Scenes.LoadScene("Plain");
        Assert.Empty(backend.LoadedDatabases);
        host.World.Scenes.LoadScene("Tower");
        // The missing pair 1 is logged and skipped, and pair 2 still loads after it, in pair
        // order.
        Assert.Equal([ContentFiles.PairXmlPath(root, "abc", 0), ContentFiles.PairXmlPath(root, "abc", 2)], backend.LoadedDatabases);
        Assert.Contains(host.Log, e => e.Message == $"Page database 1 of abc is missing ({ContentFiles.PairXmlPath(root, "abc", 1)})");
    }
}
