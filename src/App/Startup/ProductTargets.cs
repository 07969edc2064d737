using Trailbook.App;
using Trailbook.Engine;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;

namespace Trailbook.Startup;

/// <summary>
/// When a scene with pages opens, loads the selected product's downloaded page databases from
/// the content root into the tracker, before the pages' handlers register. A missing or damaged
/// pair is logged and the others still load.
/// </summary>
public static class ProductTargets
{
    public static void Attach(World world) => world.Scenes.SceneLoaded += scene => Load(world, scene);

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
        var loaded = 0;
        for (var i = 0; i < pairs; i++)
        {
            var xml = ContentFiles.PairXmlPath(root, product, i);
            var dat = ContentFiles.PairDatPath(root, product, i);
            if (!File.Exists(xml) || !File.Exists(dat))
            {
                world.Log.Error($"Page database {i} of {product} is missing ({xml})");
                continue;
            }
            try
            {
                var targets = session.LoadDatabase(xml, dat);
                loaded++;
                world.Log.Debug($"Loaded {targets.Count} pages of {product} from {xml}");
            }
            catch (Exception e) when (e is TargetDatabaseException or IOException or ArgumentException or UnauthorizedAccessException)
            {
                world.Log.Error($"Page database {i} of {product} can't be used: {e.Message}");
            }
        }
        return loaded;
    }
}
