using System.IO.Compression;
using System.Security.Cryptography;
using Trailbook.Engine.Content;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// A scene bundle: a zip file with a manifest, scene files and assets, read in place (nothing is ever
/// extracted). Opening checks the structure: every entry has a safe relative path and is listed in the
/// manifest with its length, no file is larger than <see cref="MaxEntryBytes"/>, and every scene is present.
/// Each file's hash is checked when it is read, so an altered file is refused, never used; a whole bundle is
/// verified as streams, never holding an entry in memory. Loaded into the scene manager, its scenes load by name.
/// </summary>
public sealed class SceneBundle : IContentSource, IDisposable
{
    /// <summary>The largest file a bundle may hold: each one read through <see cref="Open"/> is held in memory whole.</summary>
    public const long MaxEntryBytes = 256L << 20;

    private const long MaxManifestBytes = 1 << 20;
    private const int HashChunkBytes = 256 * 1024;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, Item> _items;
    private readonly Lock _gate = new();
    private SceneManager? _loadedInto;
    private bool _disposed;

    private SceneBundle(string filePath, ZipArchive zip, BundleManifest manifest, Dictionary<string, Item> items)
    {
        FilePath = filePath;
        _zip = zip;
        Manifest = manifest;
        _items = items;
    }

    public string FilePath { get; }

    public BundleManifest Manifest { get; }

    public string Name => Manifest.Name;

    public IReadOnlyList<string> SceneNames => Manifest.Scenes;

    public string Description => $"bundle {Name} ({Path.GetFileName(FilePath)})";

    public bool IsLoaded => _loadedInto is not null;

    /// <summary>The scene files' paths in manifest order.</summary>
    public string[] GetAllScenePaths() => Manifest.Scenes.Select(SceneManager.PathOf).ToArray();

    /// <summary>The scene name a scene path stands for: "scenes/x.scene.json" is "x".</summary>
    public static string SceneNameOfPath(string scenePath)
    {
        var name = SafePath.Normalise(scenePath);
        if (name.StartsWith(SceneManager.SceneFolder + "/", StringComparison.Ordinal))
        {
            name = name[(SceneManager.SceneFolder.Length + 1)..];
        }
        return name.EndsWith(SceneManager.SceneExtension, StringComparison.Ordinal) ? name[..^SceneManager.SceneExtension.Length] : name;
    }

    /// <summary>Opens a bundle file after checking its structure.</summary>
    /// <exception cref="InvalidDataException">the file is not a whole, well-formed bundle</exception>
    public static SceneBundle OpenFile(string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var stream = File.OpenRead(full);
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var manifest = ReadManifest(zip);
            return new SceneBundle(full, zip, manifest, Index(zip, manifest));
        }
        catch (InvalidDataException e)
        {
            Close(zip, stream);
            throw new InvalidDataException($"{Path.GetFileName(full)}: {e.Message}", e);
        }
        catch
        {
            Close(zip, stream);
            throw;
        }
    }

    /// <summary>Checks the structure and then every file's hash; used before a downloaded bundle is accepted.</summary>
    /// <exception cref="InvalidDataException">the file is damaged</exception>
    public static void Verify(string filePath)
    {
        using var bundle = OpenFile(filePath);
        foreach (var item in bundle._items.Values)
        {
            bundle.StreamChecked(item, Stream.Null);
        }
    }

    /// <summary>Opens the bundle file and adds it to the scene sources; a file already loaded is returned as it is.</summary>
    public static SceneBundle Load(SceneManager scenes, string filePath)
    {
        var full = Path.GetFullPath(filePath);
        if (scenes.Sources.OfType<SceneBundle>().FirstOrDefault(b => b.FilePath == full) is { } loaded)
        {
            return loaded;
        }
        var bundle = OpenFile(full);
        scenes.AddSource(bundle);
        bundle._loadedInto = scenes;
        return bundle;
    }

    /// <summary>Removes the bundle from the scene sources and closes it; without <paramref name="unloadAllLoadedObjects"/> the assets already taken from it stay.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _loadedInto?.RemoveSource(this, unloadAllLoadedObjects);
        _loadedInto = null;
        Dispose();
    }

    public bool Exists(string path) => _items.ContainsKey(SafePath.Normalise(path));

    public Stream Open(string path) => new MemoryStream(ReadChecked(Find(path)), writable: false);

    /// <summary>A file's bytes, checked against its length and hash.</summary>
    /// <exception cref="InvalidDataException">the file does not match its length or hash</exception>
    public byte[] ReadAllBytes(string path) => ReadChecked(Find(path));

    public long Length(string path) => Find(path).File.Length;

    /// <summary>The SHA-256 the manifest lists for a file, as hex; reads check the file against it.</summary>
    public string Sha256Of(string path) => Find(path).File.Sha256;

    /// <summary>
    /// Streams a file into <paramref name="destination"/>, checking its length and hash on the way, for
    /// files too large to hold in memory. A damaged file throws after part of it was written, so write
    /// into a temporary file.
    /// </summary>
    /// <exception cref="InvalidDataException">the file does not match its length or hash</exception>
    public void CopyTo(string path, Stream destination)
    {
        var item = Find(path);
        lock (_gate)
        {
            if (_disposed)
            {
                throw new IOException($"{Description} was unloaded");
            }
            StreamChecked(item, destination);
        }
    }

    public IEnumerable<string> List(string folder)
    {
        var prefix = SafePath.Normalise(folder).TrimEnd('/') + "/";
        return _items.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k[prefix.Length..].Contains('/')).Order(StringComparer.Ordinal).ToList();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _zip.Dispose();
        }
    }

    private Item Find(string path) =>
        _items.TryGetValue(SafePath.Normalise(path), out var item) ? item : throw new FileNotFoundException($"{path} is not in {Description}", path);

    private byte[] ReadChecked(Item item)
    {
        byte[] bytes;
        lock (_gate)
        {
            if (_disposed)
            {
                throw new IOException($"{Description} was unloaded");
            }
            using var stream = item.Entry.Open();
            bytes = ReadExactly(stream, item.File);
        }
        if (!Convert.ToHexStringLower(SHA256.HashData(bytes)).Equals(item.File.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{Description}: {item.File.Path} does not match its hash; the bundle is damaged");
        }
        return bytes;
    }

    /// <summary>Hashes an entry as it streams into <paramref name="destination"/>, reading no more than one byte past its listed length.</summary>
    private void StreamChecked(Item item, Stream destination)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[HashChunkBytes];
        long total = 0;
        using (var stream = item.Entry.Open())
        {
            int n;
            while (total <= item.File.Length && (n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, item.File.Length - total + 1))) > 0)
            {
                hash.AppendData(buffer, 0, n);
                destination.Write(buffer, 0, n);
                total += n;
            }
        }
        CheckLength(item.File, total);
        if (!Convert.ToHexStringLower(hash.GetHashAndReset()).Equals(item.File.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{Description}: {item.File.Path} does not match its hash; the bundle is damaged");
        }
    }

    private byte[] ReadExactly(Stream stream, BundleFile file)
    {
        var bytes = new byte[file.Length];
        var filled = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        CheckLength(file, filled + (stream.ReadByte() >= 0 ? 1 : 0));
        return bytes;
    }

    private void CheckLength(BundleFile file, long read)
    {
        if (read < file.Length)
        {
            throw new InvalidDataException($"{Description}: {file.Path} ends after {read} of {file.Length} bytes; the bundle is damaged");
        }
        if (read > file.Length)
        {
            throw new InvalidDataException($"{Description}: {file.Path} is longer than its {file.Length} bytes; the bundle is damaged");
        }
    }

    private static BundleManifest ReadManifest(ZipArchive zip)
    {
        var entry = zip.GetEntry(BundleManifest.EntryName) ?? throw new InvalidDataException($"no {BundleManifest.EntryName}: not a scene bundle");
        if (entry.Length > MaxManifestBytes)
        {
            throw new InvalidDataException($"{BundleManifest.EntryName} is larger than {MaxManifestBytes} bytes");
        }
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return BundleManifest.Parse(memory.ToArray());
    }

    private static Dictionary<string, Item> Index(ZipArchive zip, BundleManifest manifest)
    {
        var listed = new Dictionary<string, BundleFile>(StringComparer.Ordinal);
        foreach (var file in manifest.Files)
        {
            if (!SafePath.IsSafe(file.Path) || file.Path == BundleManifest.EntryName || !listed.TryAdd(file.Path, file))
            {
                throw new InvalidDataException($"the manifest lists the path \"{file.Path}\", which is unsafe or listed twice");
            }
            if (file.Length > MaxEntryBytes)
            {
                throw new InvalidDataException($"the manifest lists \"{file.Path}\" at {file.Length} bytes, more than the {MaxEntryBytes} bytes a bundle file may have");
            }
        }
        var items = new Dictionary<string, Item>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            if (name == BundleManifest.EntryName || (name.EndsWith('/') && entry.Length == 0))
            {
                continue;
            }
            if (!SafePath.IsSafe(name))
            {
                throw new InvalidDataException($"the entry \"{name}\" has an unsafe path");
            }
            if (!listed.TryGetValue(name, out var file))
            {
                throw new InvalidDataException($"the entry \"{name}\" is not in the manifest");
            }
            if (entry.Length > MaxEntryBytes || entry.Length != file.Length)
            {
                throw new InvalidDataException($"the entry \"{name}\" is {entry.Length} bytes, the manifest says {file.Length}");
            }
            if (!items.TryAdd(name, new Item(file, entry)))
            {
                throw new InvalidDataException($"the entry \"{name}\" appears twice");
            }
        }
        if (listed.Keys.FirstOrDefault(p => !items.ContainsKey(p)) is { } missing)
        {
            throw new InvalidDataException($"the file \"{missing}\" of the manifest is missing");
        }
        if (manifest.Scenes.FirstOrDefault(s => !items.ContainsKey(SceneManager.PathOf(s))) is { } scene)
        {
            throw new InvalidDataException($"the scene \"{scene}\" of the manifest has no file {SceneManager.PathOf(scene)}");
        }
        return items;
    }

    private static void Close(ZipArchive? zip, Stream stream)
    {
        zip?.Dispose();
        stream.Dispose();
    }

    private sealed record Item(BundleFile File, ZipArchiveEntry Entry);
}
