namespace Trailbook.Engine.Content;

/// <summary>
/// Turns content files into assets (textures, clips, meshes, text) through loaders registered by
/// asset type, and keeps each loaded asset once per source and path. Loads may come from any thread
/// (a scene loading in the background reads its models ahead, <see cref="Prefetch"/>); the loaders
/// run outside the cache's lock, and when two threads load one asset at once the first kept wins.
/// </summary>
public sealed class AssetDatabase
{
    private readonly Dictionary<Type, Func<IContentSource, string, object>> _loaders = new();
    private readonly Dictionary<(IContentSource, string, Type), object> _cache = new();

    public AssetDatabase()
    {
        AddLoader(typeof(TextAsset), (source, path) =>
        {
            using var reader = new StreamReader(source.Open(path));
            return new TextAsset(path, reader.ReadToEnd());
        });
        AddLoader(typeof(Audio.AudioClip), (source, path) =>
        {
            using var stream = source.Open(path);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return Audio.AudioFile.Decode(bytes.ToArray(), Path.GetFileNameWithoutExtension(path));
        });
        AddLoader(typeof(Animation.AnimationClip), (source, path) =>
        {
            using var reader = new StreamReader(source.Open(path));
            return Animation.AnimationClip.Parse(reader.ReadToEnd(), $"{source.Description}: {path}");
        });
    }

    public void AddLoader(Type assetType, Func<IContentSource, string, object> load) => _loaders[assetType] = load;

    public bool CanLoad(Type assetType) => FindLoader(assetType) is not null;

    public object Load(Type assetType, IContentSource source, string path)
    {
        var key = (source, path, assetType);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var cached))
            {
                return cached;
            }
        }
        var loader = FindLoader(assetType) ?? throw new InvalidOperationException($"no loader for assets of type {assetType.Name}");
        if (!source.Exists(path))
        {
            throw new FileNotFoundException($"asset {path} is not in {source.Description}", path);
        }
        var asset = loader(source, path);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var first))
            {
                (asset as IDisposable)?.Dispose();
                return first;
            }
            _cache[key] = asset;
        }
        return asset;
    }

    /// <summary>
    /// Loads assets before they are asked for, on the calling thread (a worker). One that fails is left out: its use
    /// loads it again and reports why, where the scene names it.
    /// </summary>
    public void Prefetch(IContentSource source, IEnumerable<(Type AssetType, string Path)> assets)
    {
        foreach (var (type, path) in assets)
        {
            if (FindLoader(type) is null)
            {
                continue;
            }
            try
            {
                Load(type, source, path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported by the scene's own load of it.
            }
        }
    }

    public T Load<T>(IContentSource source, string path) where T : class => (T)Load(typeof(T), source, path);

    /// <summary>Forgets every asset of one source, as when its bundle is unloaded.</summary>
    public void Forget(IContentSource source)
    {
        lock (_cache)
        {
            foreach (var key in _cache.Keys.Where(k => k.Item1 == source).ToList())
            {
                if (_cache[key] is IDisposable disposable)
                {
                    disposable.Dispose();
                }
                _cache.Remove(key);
            }
        }
    }

    /// <summary>Lets go of assets whose source is no longer one of <paramref name="liveSources"/>.</summary>
    public int UnloadUnused(IReadOnlyCollection<IContentSource> liveSources)
    {
        List<IContentSource> gone;
        lock (_cache)
        {
            gone = _cache.Keys.Select(k => k.Item1).Distinct().Where(s => !liveSources.Contains(s)).ToList();
        }
        foreach (var source in gone)
        {
            Forget(source);
        }
        return gone.Count;
    }

    /// <summary>
    /// Walks up the base classes, so the loader nearest to the requested type wins; interfaces are
    /// not tried. A loader found through a base class must still return the requested type, or the
    /// cast in Load&lt;T&gt; fails.
    /// </summary>
    private Func<IContentSource, string, object>? FindLoader(Type assetType)
    {
        for (var t = assetType; t is not null; t = t.BaseType)
        {
            if (_loaders.TryGetValue(t, out var loader))
            {
                return loader;
            }
        }
        return null;
    }
}
