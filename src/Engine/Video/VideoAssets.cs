using System.Security.Cryptography;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Content;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Video;

/// <summary>
/// The loader for video clips that scene files name. Decoders need a file on disk, so a video read
/// from a bundle is streamed once into the cache folder under its content hash and read from there
/// afterwards. The sound is the sidecar file beside the video with its base name (".ogg" or ".wav").
/// </summary>
public static class VideoAssets
{
    public const string CacheSubfolder = "videos";

    private static readonly string[] SoundExtensions = [".ogg", ".wav"];

    public static void Register(AssetDatabase assets, string cacheFolder) =>
        assets.AddLoader(typeof(VideoClip), (source, path) => Load(assets, source, path, cacheFolder));

    private static VideoClip Load(AssetDatabase assets, IContentSource source, string path, string cacheFolder)
    {
        var file = source is FolderContentSource folder && folder.FullPathOf(path) is { } onDisk
            ? onDisk
            : CachedCopy(source, path, Path.Combine(cacheFolder, CacheSubfolder));
        return VideoClip.FromFile(file, Sidecar(assets, source, path));
    }

    private static AudioClip? Sidecar(AssetDatabase assets, IContentSource source, string path)
    {
        var extension = Path.GetExtension(path);
        var stem = extension.Length > 0 ? path[..^extension.Length] : path;
        foreach (var soundExtension in SoundExtensions)
        {
            if (source.Exists(stem + soundExtension))
            {
                return assets.Load<AudioClip>(source, stem + soundExtension);
            }
        }
        return null;
    }

    /// <summary>
    /// The cache file of a video, named by its content hash. A bundle's listed hash finds a cached copy
    /// without reading the bundle; otherwise the video streams into the cache while it is hashed, so it is
    /// never held in memory, and a bundle checks it against its listed hash on the way.
    /// </summary>
    private static string CachedCopy(IContentSource source, string path, string folder)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (source is SceneBundle bundle && CacheName(bundle.Sha256Of(path), extension) is { } listed
            && IsCached(Path.Combine(folder, listed), bundle.Length(path)))
        {
            return Path.Combine(folder, listed);
        }
        var temp = AtomicFile.TempPathBeside(Path.Combine(folder, "video" + extension));
        try
        {
            var (hash, length) = StreamHashed(source, path, temp);
            var file = Path.Combine(folder, CacheName(hash, extension)!);
            if (IsCached(file, length))
            {
                AtomicFile.TryDelete(temp);
            }
            else
            {
                AtomicFile.Commit(temp, file);
            }
            return file;
        }
        catch
        {
            AtomicFile.TryDelete(temp);
            throw;
        }
    }

    private static (string Hash, long Length) StreamHashed(IContentSource source, string path, string temp)
    {
        using var sha = SHA256.Create();
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            using (var hashing = new CryptoStream(file, sha, CryptoStreamMode.Write, leaveOpen: true))
            {
                if (source is SceneBundle bundle)
                {
                    bundle.CopyTo(path, hashing);
                }
                else
                {
                    using var input = source.Open(path);
                    input.CopyTo(hashing);
                }
            }
            file.Flush(flushToDisk: true);
            return (Convert.ToHexStringLower(sha.Hash!), file.Length);
        }
    }

    /// <summary>The first half of the hash names the file; null for a hash that is not hex.</summary>
    private static string? CacheName(string sha256, string extension) =>
        sha256.Length == 64 && sha256.All(char.IsAsciiHexDigit) ? sha256[..32].ToLowerInvariant() + extension : null;

    private static bool IsCached(string file, long length) => File.Exists(file) && new FileInfo(file).Length == length;
}
