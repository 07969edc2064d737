using Trailbook.App;
using Trailbook.Engine;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;

namespace Trailbook.Startup;

/// <summary>
/// When a scene with pages opens, starts loading the selected product's downloaded page databases from the content
/// root into the tracker. They load off the main thread (the scene's first frames go on, its hint says the pages are
/// being made ready) and join the session at a frame boundary; a missing or damaged pair is logged, shown by the hint,
/// and the others still load.
/// </summary>
public static class ProductTargets
{
    public static void Attach(World world) => world.Scenes.SceneLoaded += scene => Load(world, scene);

    /// <summary>Starts the loads; returns how many pairs were asked for.</summary>
    public static int Load(World world, Scene scene)
    {
        var session = world.GetService<ArSession>();
        if (session is null || !scene.AllObjects().Any(o => o.GetComponent<TrackableBehaviour>() is not null))
        {
            return 0;
        }
        session.UnloadAllDatabases();
        var settings = world.ObscuredSettings;
        var product = settings.GetString(SettingsKeys.CurrentProduct);
        var pairs = settings.GetInt(SettingsKeys.NoOfPairs(product));
        var root = world.Folders.PersistentData;
        for (var i = 0; i < pairs; i++)
        {
            var index = i;
            var xml = ContentFiles.PairXmlPath(root, product, i);
            session.LoadDatabaseAsync(xml, ContentFiles.PairDatPath(root, product, i), load => Report(world, product, index, load));
        }
        return pairs;
    }

    private static void Report(World world, string product, int index, DatabaseLoad load)
    {
        if (load.Succeeded)
        {
            world.Log.Debug($"Loaded {load.Targets.Count} pages of {product} from {load.XmlPath}");
        }
        else if (load.Error is TargetDatabaseException { IsMissing: true } missing)
        {
            world.Log.Error($"Page database {index} of {product} is missing ({missing.FilePath})");
        }
        else
        {
            world.Log.Error($"Page database {index} of {product} can't be used: {load.Error!.Message}");
        }
    }
}
