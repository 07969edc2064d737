using System.Security.Cryptography;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Content;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Video;

/// <summary>
/// The loader for video clips that scene files name. Decoders need a file on disk, so a video read
/// from a bundle is written once into the cache folder under its content hash and read from there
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

    private static string CachedCopy(IContentSource source, string path, string folder)
    {
        byte[] bytes;
        using (var stream = source.Open(path))
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        var name = Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16)) + Path.GetExtension(path).ToLowerInvariant();
        var file = Path.Combine(folder, name);
        if (!File.Exists(file) || new FileInfo(file).Length != bytes.Length)
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(file, bytes);
        }
        return file;
    }
}
