using System.Security.Cryptography;
using Trailbook.Engine.Core;
using Trailbook.Engine.Web;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// Hands out named scene bundles from one base location: a URL (bundles go through the bundle cache) or
/// a folder of the app's packaged files (bundles are read in place). Initialise first, which loads the
/// manifest; then request bundles by name, unload them after use, and dispose of the manager.
/// </summary>
public sealed class BundleManager : IDisposable
{
    private readonly World _world;
    private readonly List<SceneBundle> _loaded = new();
    private readonly RequestSet _pending = new();
    private PackageManifest? _manifest;

    public BundleManager(World world)
    {
        _world = world;
    }

    public string? BaseUrl { get; private set; }

    public string? BaseFolder { get; private set; }

    public bool IsInitialised => _manifest is not null;

    /// <summary>The manifest and the bundles are then fetched from this URL's folder.</summary>
    public void SetBaseUrl(string url)
    {
        BaseUrl = url;
        BaseFolder = null;
        _manifest = null;
    }

    /// <summary>Replaces any base URL: the manifest and the bundles are then read from this folder.</summary>
    public void SetBaseFolder(string folder)
    {
        BaseFolder = Path.GetFullPath(folder);
        BaseUrl = null;
        _manifest = null;
    }

    /// <summary>Loads the manifest; the result says whether it succeeded.</summary>
    public BundleOperation<bool> Initialize()
    {
        var url = LocationOf(PackageManifest.FileName);
        if (url is null)
        {
            return BundleOperation<bool>.Failed(false, "the bundle manager has no base location");
        }
        var request = _pending.Track(_world.Web.Get(url));
        return new BundleOperation<bool>(false, () => request.IsDone, () =>
        {
            try
            {
                if (request.Error is { } error)
                {
                    return (false, $"{url}: {error}");
                }
                _manifest = PackageManifest.Parse(request.Bytes);
                return (true, null);
            }
            catch (InvalidDataException e)
            {
                return (false, $"{url}: {e.Message}");
            }
            finally
            {
                _pending.Release(request);
            }
        });
    }

    /// <summary>The loaded bundle of that name, its scenes ready to load; the result is null when it could not be had.</summary>
    public BundleOperation<SceneBundle?> RequestBundle(string name)
    {
        if (_manifest is null)
        {
            return BundleOperation<SceneBundle?>.Failed(null, "the bundle manager is not initialised");
        }
        var entry = _manifest.Bundles.FirstOrDefault(b => b.Name == name);
        if (entry is null)
        {
            return BundleOperation<SceneBundle?>.Failed(null, $"no bundle named \"{name}\" in {PackageManifest.FileName}");
        }
        return BaseFolder is { } folder ? RequestPackaged(Path.Combine(folder, entry.File), entry) : RequestThroughCache(LocationOf(entry.File)!, entry);
    }

    /// <summary>Without <paramref name="unloadAllLoadedObjects"/> a scene already built from the bundle keeps its assets.</summary>
    public void UnloadBundle(SceneBundle bundle, bool unloadAllLoadedObjects = false)
    {
        _loaded.Remove(bundle);
        bundle.Unload(unloadAllLoadedObjects);
    }

    public void Dispose()
    {
        _pending.Dispose();
        foreach (var bundle in _loaded.ToArray())
        {
            UnloadBundle(bundle);
        }
        _manifest = null;
    }

    private BundleOperation<SceneBundle?> RequestPackaged(string path, PackagedBundle entry)
    {
        var check = Task.Run(() => CheckPackaged(path, entry));
        return new BundleOperation<SceneBundle?>(null, () => check.IsCompleted, () =>
        {
            if (CompletedTask.Result(check) is { } error)
            {
                return (null, error);
            }
            try
            {
                return (Keep(SceneBundle.Load(_world.Scenes, path)), null);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                return (null, $"bundle \"{entry.Name}\": {e.Message}");
            }
        });
    }

    private BundleOperation<SceneBundle?> RequestThroughCache(string url, PackagedBundle entry)
    {
        // Checked against the listing like a packaged bundle: the cache refuses a body whose hash differs.
        var request = _pending.Track(_world.Bundles.LoadFromCacheOrDownload(url, entry.Version, entry.Sha256));
        return new BundleOperation<SceneBundle?>(null, () => request.IsDone, () =>
        {
            _pending.Release(request);
            if (request.Error is { } error)
            {
                return (null, $"bundle \"{entry.Name}\": {error}");
            }
            var bundle = _world.Bundles.LoadBundle(url, entry.Version);
            return bundle is null ? (null, $"bundle \"{entry.Name}\" could not be opened from the bundle cache") : (Keep(bundle), null);
        });
    }

    private static string? CheckPackaged(string path, PackagedBundle entry)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
            return sha.Equals(entry.Sha256, StringComparison.OrdinalIgnoreCase) ? null : $"bundle \"{entry.Name}\" ({path}) does not match its hash in {PackageManifest.FileName}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"bundle \"{entry.Name}\" cannot be read: {e.Message}";
        }
    }

    private string? LocationOf(string file)
    {
        if (BaseFolder is { } folder)
        {
            return new Uri(Path.Combine(folder, file)).AbsoluteUri;
        }
        if (BaseUrl is { } url)
        {
            return (url.EndsWith('/') ? url : url + "/") + Uri.EscapeDataString(file);
        }
        return null;
    }

    private SceneBundle Keep(SceneBundle bundle)
    {
        if (!_loaded.Contains(bundle))
        {
            _loaded.Add(bundle);
        }
        return bundle;
    }

}
