using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// The versioned bundle cache: bundles stored under the persistent data folder, each keyed by its URL and
/// an integer version. A download is checked whole before it is stored, and is stored by renaming, so no
/// half file ever sits under a final name. A stored bundle is checked against its recorded length and hash
/// before it counts as cached; a truncated or altered one is removed, so the next request downloads it again.
/// </summary>
public sealed class BundleCache : IDisposable
{
    public const string FolderName = "bundles";

    private const string DataExtension = ".bundle";
    private const string EntryExtension = ".json";
    private const string TempExtension = ".tmp";
    private const string PartialExtension = ".partial";
    private const string ClearedDuringDownload = "the bundle cache was cleared during the download";

    private readonly World _world;
    private readonly ConcurrentDictionary<string, Stamp> _verified = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _downloading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Version, SceneBundle Bundle)> _loaded = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Task _startup;
    private int _generation;

    public BundleCache(World world)
    {
        _world = world;
        Folder = Path.Combine(world.Folders.PersistentData, FolderName);
        Directory.CreateDirectory(Folder);
        RemoveLeftovers();
        _startup = Task.Run(WarmUp);
    }

    public string Folder { get; }

    /// <summary>False while the stored bundles are still being checked after start-up.</summary>
    public bool IsReady => _startup.IsCompleted;

    public bool IsVersionCached(string url, int version) => Check(url, version) is not null;

    /// <summary>The newest version of <paramref name="url"/> the cache holds whole, or null: what the device has when its records of it are lost.</summary>
    public int? NewestCachedVersion(string url)
    {
        var stem = Path.GetFileName(PathsOf(url, 0).Data)[..^(".v0" + DataExtension).Length];
        return Directory.EnumerateFiles(Folder, stem + ".v*" + EntryExtension)
            .Select(p => CacheEntry.TryRead(p))
            .Where(e => e is not null && e.Url == url && Check(url, e.Version) is not null)
            .Select(e => (int?)e!.Version)
            .Max();
    }

    /// <summary>
    /// Files each stored bundle whose key <paramref name="rename"/> maps to another (null or the same keeps it) under
    /// that key instead, its bytes kept, so a bundle stays on the device when the key it is asked for by changes; a
    /// version the new key already holds is left as it is. Returns how many bundles moved.
    /// </summary>
    public int Rekey(Func<string, string?> rename)
    {
        var moved = 0;
        foreach (var entryPath in Directory.EnumerateFiles(Folder, "*" + EntryExtension).ToList())
        {
            if (CacheEntry.TryRead(entryPath) is not { } entry || rename(entry.Url) is not { } to || to == entry.Url
                || Check(entry.Url, entry.Version) is not { } data)
            {
                continue;
            }
            var (newData, newEntry) = PathsOf(to, entry.Version);
            lock (_gate)
            {
                if (File.Exists(newEntry))
                {
                    continue;
                }
                _verified.TryRemove(data, out _);
                File.Move(data, newData);
                AtomicFile.WriteAllBytes(newEntry, (entry with { Url = to }).ToJson());
                AtomicFile.TryDelete(entryPath);
            }
            moved++;
        }
        return moved;
    }

    /// <summary>Whether a bundle stored under <paramref name="url"/> has content whose hash starts with <paramref name="contentHash"/> (hex).</summary>
    public bool IsCached(string url, string contentHash)
    {
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + EntryExtension))
        {
            if (CacheEntry.TryRead(path) is { } entry && entry.Url == url
                && entry.Sha256.StartsWith(contentHash, StringComparison.OrdinalIgnoreCase) && Check(url, entry.Version) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Done at once when the bundle is cached at that version; otherwise downloads, checks and stores it.</summary>
    /// <param name="url">the key the bundle is stored under, and where it is downloaded from unless <paramref name="from"/> says otherwise</param>
    /// <param name="expectedSha256">the hash a listing names for the bundle; a download with another hash is refused, a stored one is fetched again</param>
    /// <param name="from">where to download it from when that is not its key (a versioned URL, another origin of the same content)</param>
    /// <param name="headers">request headers to send, such as a cache directive</param>
    /// <param name="budget">a limit the download shares with others (those of one book)</param>
    public BundleRequest LoadFromCacheOrDownload(string url, int version, string? expectedSha256 = null, string? from = null, IReadOnlyDictionary<string, string>? headers = null, ByteBudget? budget = null)
    {
        if (IsVersionCached(url, version) && (expectedSha256 is null || StoredHash(url, version) is { } stored && stored.Equals(expectedSha256, StringComparison.OrdinalIgnoreCase)))
        {
            return BundleRequest.Cached(url, version);
        }
        int generation;
        lock (_gate)
        {
            generation = _generation;
        }
        var (data, entry) = PathsOf(url, version);
        // One download at a time may use the resumable part; another one at once takes a temporary file of its own.
        var partial = data + PartialExtension;
        var resumable = _downloading.TryAdd(partial, 0);
        var temp = resumable ? partial : $"{data}.{Guid.NewGuid():N}{TempExtension}";
        var source = from ?? url;
        var web = _world.Web.Download(source, temp, resumable: resumable, headers: headers, budget: budget);
        return BundleRequest.Download(url, version, web, temp, () => Accept(source, url, version, temp, data, entry, generation, expectedSha256),
            () => _downloading.TryRemove(temp, out _));
    }

    /// <summary>The hash recorded for a stored bundle, or null.</summary>
    private string? StoredHash(string url, int version) => CacheEntry.TryRead(PathsOf(url, version).Entry)?.Sha256;

    /// <summary>
    /// Opens the cached bundle and adds it to the scene sources so its scenes load by name; another loaded
    /// version of the same URL is unloaded. Null, with a log line, when it is not cached or is damaged.
    /// </summary>
    public SceneBundle? LoadBundle(string url, int version)
    {
        var data = Check(url, version);
        if (data is null)
        {
            _world.Log.Error($"bundle {url} v{version} is not in the bundle cache");
            return null;
        }
        if (_loaded.TryGetValue(url, out var loaded))
        {
            if (loaded.Version == version && loaded.Bundle.IsLoaded)
            {
                return loaded.Bundle;
            }
            loaded.Bundle.Unload(true);
            _loaded.Remove(url);
        }
        try
        {
            var bundle = SceneBundle.Load(_world.Scenes, data);
            _loaded[url] = (version, bundle);
            return bundle;
        }
        catch (InvalidDataException e)
        {
            Drop(url, version, e.Message);
            return null;
        }
        catch (IOException e)
        {
            _world.Log.Error($"bundle {url} v{version} could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Empties the cache, unloading its loaded bundles; downloads under way are not stored. False when a file could not be removed.</summary>
    public bool ClearCache()
    {
        lock (_gate)
        {
            Interlocked.Increment(ref _generation);
        }
        foreach (var (_, bundle) in _loaded.Values)
        {
            bundle.Unload(true);
        }
        _loaded.Clear();
        _verified.Clear();
        var cleared = true;
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                cleared = false;
                _world.Log.Error($"bundle cache: {path} could not be removed: {e.Message}");
            }
        }
        return cleared;
    }

    public void Dispose()
    {
        foreach (var (_, bundle) in _loaded.Values)
        {
            bundle.Dispose();
        }
        _loaded.Clear();
    }

    private string? Check(string url, int version)
    {
        var (data, entryPath) = PathsOf(url, version);
        if (!File.Exists(entryPath))
        {
            return null;
        }
        var entry = CacheEntry.TryRead(entryPath);
        if (entry is null)
        {
            Drop(url, version, "its record cannot be read");
            return null;
        }
        if (entry.Url != url || entry.Version != version)
        {
            return null;
        }
        var info = new FileInfo(data);
        if (!info.Exists)
        {
            Drop(url, version, "its file is missing");
            return null;
        }
        if (info.Length != entry.Length)
        {
            Drop(url, version, $"its file is {info.Length} bytes, {entry.Length} were stored");
            return null;
        }
        if (_verified.TryGetValue(data, out var known) && known.Vouches(info, entry.Sha256))
        {
            return data;
        }
        try
        {
            if (!HashFile(data).Equals(entry.Sha256, StringComparison.OrdinalIgnoreCase))
            {
                Drop(url, version, "its content differs from what was stored");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"bundle {url} v{version} could not be read: {e.Message}");
            return null;
        }
        _verified[data] = Stamp.Of(info, entry.Sha256);
        return data;
    }

    /// <summary>Checks and stores an arrived download; on any failure the temporary file is removed and the failure told.</summary>
    private BundleFailure? Accept(string source, string url, int version, string temp, string data, string entryPath, int generation, string? expectedSha256)
    {
        AtomicFile.TryDelete(FileBody.ResumeRecordOf(temp));
        try
        {
            if (generation != Volatile.Read(ref _generation))
            {
                AtomicFile.TryDelete(temp);
                return new BundleFailure(ClearedDuringDownload, WebFailure.Transient);
            }
            var sha = HashFile(temp);
            if (expectedSha256 is not null && !sha.Equals(expectedSha256, StringComparison.OrdinalIgnoreCase))
            {
                AtomicFile.TryDelete(temp);
                return new BundleFailure($"the bundle downloaded from {source} does not match the hash its listing names", WebFailure.Mismatch);
            }
            SceneBundle.Verify(temp);
            if (ContentRefusal(temp) is { } refusal)
            {
                AtomicFile.TryDelete(temp);
                return new BundleFailure($"the bundle downloaded from {url} is refused: {refusal}", WebFailure.Refused);
            }
            var length = new FileInfo(temp).Length;
            lock (_gate)
            {
                if (generation != _generation)
                {
                    AtomicFile.TryDelete(temp);
                    return new BundleFailure(ClearedDuringDownload, WebFailure.Transient);
                }
                File.Move(temp, data, overwrite: true);
                AtomicFile.WriteAllBytes(entryPath, new CacheEntry(url, version, length, sha).ToJson());
                _verified[data] = Stamp.Of(new FileInfo(data), sha);
            }
            return null;
        }
        catch (InvalidDataException e)
        {
            AtomicFile.TryDelete(temp);
            return new BundleFailure($"the bundle downloaded from {source} is damaged: {e.Message}", WebFailure.Broken);
        }
        catch (Exception e)
        {
            AtomicFile.TryDelete(temp);
            return new BundleFailure($"the bundle downloaded from {source} could not be stored: {e.GetType().Name}: {e.Message}", e is IOException ? WebFailure.Transient : WebFailure.Broken);
        }
    }

    private string? ContentRefusal(string bundlePath)
    {
        using var bundle = SceneBundle.OpenFile(bundlePath);
        return BundleContentCheck.Refusal(bundle, ImageCodec.MaxSide(_world.Config), _world.Scenes.ObjectExtensions.Keys.ToHashSet());
    }

    private void Drop(string url, int version, string reason)
    {
        var (data, entry) = PathsOf(url, version);
        _verified.TryRemove(data, out _);
        AtomicFile.TryDelete(data);
        AtomicFile.TryDelete(entry);
        _world.Log.Warning($"cached bundle {url} v{version} was damaged ({reason}); it was removed and will be downloaded again");
    }

    /// <summary>
    /// Temporary files of downloads that never finished, and files whose record is gone, are unreachable; the
    /// resumable part of an interrupted download stays, with its record, for the next attempt.
    /// </summary>
    private void RemoveLeftovers()
    {
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var orphan = path.EndsWith(DataExtension, StringComparison.Ordinal) && !File.Exists(Path.ChangeExtension(path, EntryExtension));
            var partWithoutRecord = path.EndsWith(PartialExtension, StringComparison.Ordinal) && !File.Exists(FileBody.ResumeRecordOf(path));
            if (orphan || partWithoutRecord || path.EndsWith(TempExtension, StringComparison.Ordinal))
            {
                AtomicFile.TryDelete(path);
            }
        }
    }

    /// <summary>Hashes the stored bundles once after start-up, so the first checks on the main thread are quick.</summary>
    private void WarmUp()
    {
        foreach (var entryPath in Directory.EnumerateFiles(Folder, "*" + EntryExtension))
        {
            try
            {
                var data = Path.ChangeExtension(entryPath, DataExtension);
                var info = new FileInfo(data);
                if (CacheEntry.TryRead(entryPath) is { } entry && info.Exists && info.Length == entry.Length
                    && HashFile(data).Equals(entry.Sha256, StringComparison.OrdinalIgnoreCase))
                {
                    _verified.TryAdd(data, Stamp.Of(info, entry.Sha256));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The main-thread check reads the file again and reports what it finds.
            }
        }
    }

    private (string Data, string Entry) PathsOf(string url, int version)
    {
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32];
        var stem = Path.Combine(Folder, $"{key}.v{version}");
        return (stem + DataExtension, stem + EntryExtension);
    }

    private static string HashFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>
    /// A file once hashed. It vouches for the file while length and write time are unchanged, but only when the
    /// file was already some seconds old when hashed: a change within the file system's time-stamp granularity
    /// could otherwise keep the old write time.
    /// </summary>
    private readonly record struct Stamp(long Length, DateTime WrittenUtc, string Sha256, DateTime HashedUtc)
    {
        private static readonly TimeSpan Settled = TimeSpan.FromSeconds(2);

        public static Stamp Of(FileInfo info, string sha256) => new(info.Length, info.LastWriteTimeUtc, sha256, DateTime.UtcNow);

        public bool Vouches(FileInfo info, string sha256) =>
            info.Length == Length && info.LastWriteTimeUtc == WrittenUtc && sha256.Equals(Sha256, StringComparison.OrdinalIgnoreCase)
            && HashedUtc - WrittenUtc > Settled;
    }
}
