using Trailbook.AppFrame;
using Trailbook.Engine;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;

namespace Trailbook.Startup;

/// <summary>
/// When a scene with pages opens, starts loading the selected product's downloaded page databases from the content
/// root into the tracker. They load off the main thread (the scene's first frames go on, its hint says the pages are
/// being made ready) and join the session at a frame boundary; a missing or damaged pair is logged, shown by the hint,
/// and the others still load. A damaged pair's files are removed, so that opening the book again offers its download.
/// </summary>
public static class ProductTargets
{
    /// <summary>Deployment setting: the megapixels the pages of all loaded databases may decode to in all.</summary>
    public const string MaxMegapixelsSetting = "maxTargetMpx";

    public static long MaxLoadedPixels(Engine.Storage.AppConfig config) =>
        Math.Max(1, config.GetInt(MaxMegapixelsSetting, (int)(CameraTrackingBackend.DefaultMaxLoadedPixels / 1_000_000))) * 1_000_000L;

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
            var (xml, dat) = (ContentFiles.PairXmlPath(root, product, i), ContentFiles.PairDatPath(root, product, i));
            session.LoadDatabaseAsync(xml, dat, load => Report(world, product, index, load, dat));
        }
        return pairs;
    }

    private static void Report(World world, string product, int index, DatabaseLoad load, string dat)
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
            if (load.Error is TargetDatabaseException { InnerException: not (IOException or UnauthorizedAccessException) })
            {
                Remove(world, dat, load.XmlPath);
            }
        }
    }

    /// <summary>A damaged pair is of no use on the device; without it the download manager fetches it again.</summary>
    private static void Remove(World world, params string[] files)
    {
        try
        {
            foreach (var file in files)
            {
                File.Delete(file);
            }
            world.Log.Info($"Removed the damaged page database {files[0]}, so that the book offers its download again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The damaged page database {files[0]} could not be removed: {e.Message}");
        }
    }
}
