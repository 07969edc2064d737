using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Scenes;

namespace Trailbook.Engine.Tests.Bundles;

/// <summary>Small scene bundles for tests: each scene holds one object with a label naming the scene.</summary>
internal static class TestBundles
{
    public static readonly byte[] Picture = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();

    public static string SceneJson(string scene, string component = "Label") =>
        $$"""{ "scene": "{{scene}}", "objects": [ { "name": "Title", "components": [ { "type": "{{component}}", "fields": { "text": "{{scene}}" } } ] } ] }""";

    public static Dictionary<string, byte[]> Files(params string[] scenes)
    {
        var files = scenes.ToDictionary(SceneManager.PathOf, s => Encoding.UTF8.GetBytes(SceneJson(s)));
        files["assets/picture.png"] = Picture;
        return files;
    }

    public static byte[] Make(string name, params string[] scenes) => SceneBundleWriter.Write(name, scenes, Files(scenes));

    /// <summary>
    /// A small bundle whose manifest announces "assets/huge.dat" at <paramref name="length"/> bytes; below 4 GiB the
    /// zip's directory announces it too, as a bundle of that size would, while the file itself is one byte.
    /// </summary>
    public static byte[] Announcing(long length)
    {
        const string huge = "assets/huge.dat";
        var files = Files("hugescene");
        var manifest = new BundleManifest
        {
            Name = "huge",
            Scenes = ["hugescene"],
            Files = files.Select(f => new BundleFile(f.Key, f.Value.Length, Convert.ToHexStringLower(SHA256.HashData(f.Value))))
                .Append(new BundleFile(huge, length, new string('0', 64))).ToList(),
        };
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in files.Append(new(BundleManifest.EntryName, manifest.ToJson())).Append(new(huge, [0])))
            {
                using var stream = zip.CreateEntry(path, CompressionLevel.NoCompression).Open();
                stream.Write(bytes);
            }
        }
        var zipBytes = memory.ToArray();
        if (length < uint.MaxValue)
        {
            AnnounceInDirectory(zipBytes, huge, (uint)length);
        }
        return zipBytes;
    }

    private static void AnnounceInDirectory(byte[] zip, string entryName, uint length)
    {
        var name = Encoding.UTF8.GetBytes(entryName);
        for (var at = zip.Length - 46; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) == 0x02014b50 && zip.AsSpan(at + 46).StartsWith(name))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at + 24), length);
                return;
            }
        }
        throw new InvalidOperationException($"no directory entry {entryName}");
    }

    public static string WriteFile(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
