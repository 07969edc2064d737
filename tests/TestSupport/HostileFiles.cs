using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Scenes;

namespace Trailbook.TestSupport;

/// <summary>Small files that announce huge work: what a hostile content server sends. None of them holds the sizes it names.</summary>
public static class HostileFiles
{
    public const string HugeEntry = "assets/huge.dat";

    /// <summary>
    /// A small scene bundle whose manifest announces <see cref="HugeEntry"/> at <paramref name="length"/> bytes; below 4 GiB
    /// the zip's directory announces it too, as a bundle of that size would, while the file itself is one byte.
    /// </summary>
    public static byte[] BundleAnnouncing(long length)
    {
        var scene = Encoding.UTF8.GetBytes("""{ "scene": "hugescene", "objects": [ { "name": "Title" } ] }""");
        var files = new Dictionary<string, byte[]> { [SceneManager.PathOf("hugescene")] = scene };
        var manifest = new BundleManifest
        {
            Name = "huge",
            Scenes = ["hugescene"],
            Files = files.Select(f => new BundleFile(f.Key, f.Value.Length, Convert.ToHexStringLower(SHA256.HashData(f.Value))))
                .Append(new BundleFile(HugeEntry, length, new string('0', 64))).ToList(),
        };
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in files.Append(new(BundleManifest.EntryName, manifest.ToJson())).Append(new(HugeEntry, [0])))
            {
                using var stream = zip.CreateEntry(path, CompressionLevel.NoCompression).Open();
                stream.Write(bytes);
            }
        }
        var zipBytes = memory.ToArray();
        if (length < uint.MaxValue)
        {
            AnnounceInDirectory(zipBytes, HugeEntry, (uint)length);
        }
        return zipBytes;
    }

    /// <summary>
    /// A whole, sound bundle of one scene named <paramref name="book"/>: by default an object showing <paramref name="asset"/>
    /// (stored as <paramref name="bytes"/>) as an image's sprite, or the <paramref name="scene"/> text given.
    /// </summary>
    public static byte[] BookBundle(string book, string? asset, byte[]? bytes, string? scene = null)
    {
        scene ??= $$"""
            { "scene": "{{book}}", "objects": [ { "name": "Picture", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "{{asset}}" } } } ] } ] }
            """;
        var files = new Dictionary<string, byte[]> { [SceneManager.PathOf(book)] = Encoding.UTF8.GetBytes(scene) };
        if (asset is not null)
        {
            files[asset] = bytes!;
        }
        return SceneBundleWriter.Write(book, [book], files);
    }

    /// <summary>A scene of one object whose name is <paramref name="megabytes"/> MB long: a small bundle, a huge scene.</summary>
    public static string HugeScene(string book, int megabytes) =>
        $$"""{ "scene": "{{book}}", "objects": [ { "name": "{{new string('x', megabytes << 20)}}" } ] }""";

    /// <summary>
    /// A whole, checksummed target database of <paramref name="count"/> pages, each the same <paramref name="png"/> of
    /// <paramref name="side"/> pixels square, with the first eight header bytes (magic, version, descriptor size) of
    /// <paramref name="model"/>: small on disk, huge once decoded.
    /// </summary>
    public static byte[] PagesDat(byte[] model, int count, int side, byte[] png)
    {
        using var payload = new MemoryStream();
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            for (var i = 0; i < count; i++)
            {
                var name = Encoding.UTF8.GetBytes("blank" + i);
                writer.Write((ushort)name.Length);
                writer.Write(name);
                writer.Write((ushort)side);
                writer.Write((ushort)side);
                writer.Write((uint)png.Length);
                writer.Write(png);
                writer.Write(0u);
            }
        }
        var file = new byte[20 + payload.Length + 32];
        model.AsSpan(0, 8).CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)count);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(12), (ulong)payload.Length);
        payload.ToArray().CopyTo(file, 20);
        SHA256.HashData(file.AsSpan(0, file.Length - 32), file.AsSpan(file.Length - 32));
        return file;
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
}
