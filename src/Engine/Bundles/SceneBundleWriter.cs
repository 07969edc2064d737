/*
 * Checks all of its input, then builds the zip in memory and returns its bytes. Write sorts the
 * files once, and that one list feeds both the manifest and the entries, so the two agree in
 * content and order. The manifest goes in first, then Add writes each file.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// Writes scene bundles: the same name, scenes and files always give the same bytes (entries in ordinal
/// order, one fixed time stamp), so content builds can be compared and cached.
/// </summary>
public static class SceneBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly HashSet<string> StoredExtensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".mp4", ".ogg", ".zip", ".dat" };

    /// <param name="files">paths ("scenes/x.scene.json", "assets/...") and their bytes; each scene needs its scene file</param>
    public static byte[] Write(string name, IReadOnlyList<string> scenes, IReadOnlyDictionary<string, byte[]> files)
    {
        var ordered = files.OrderBy(f => f.Key, StringComparer.Ordinal).ToList();
        foreach (var (path, _) in ordered)
        {
            // The manifest's own name is refused because Write adds that entry itself, and the zip
            // would then hold two entries under one path.
            if (!SafePath.IsSafe(path) || path == BundleManifest.EntryName)
            {
                throw new ArgumentException($"\"{path}\" cannot be a path inside a bundle", nameof(files));
            }
        }
        if (scenes.FirstOrDefault(s => !files.ContainsKey(SceneManager.PathOf(s))) is { } missing)
        {
            throw new ArgumentException($"scene \"{missing}\" has no file {SceneManager.PathOf(missing)}", nameof(scenes));
        }
        var manifest = new BundleManifest
        {
            Name = name,
            Scenes = scenes.ToList(),
            Files = ordered.Select(f => new BundleFile(f.Key, f.Value.Length, Convert.ToHexStringLower(SHA256.HashData(f.Value)))).ToList(),
        };
        using var memory = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so the bytes are complete only
        // after this block.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest.ToJson());
            foreach (var (path, bytes) in ordered)
            {
                Add(zip, path, bytes);
            }
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        var level = StoredExtensions.Contains(Path.GetExtension(path)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(path, level);
        // A new entry carries the current time by default, which would make equal input give
        // different bytes. In Create mode the time must be set before the entry is opened.
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
