using System.Buffers.Binary;
using System.IO.Compression;

namespace Trailbook.TestSupport;

/// <summary>Pictures for tests: real photographs from Debian's opencv-doc, and PNG files of any size made by hand.</summary>
public static class TestImages
{
    public const string DataFolder = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>A file of opencv-doc's sample data ("baboon.jpg").</summary>
    public static byte[] Sample(string name)
    {
        var path = Path.Combine(DataFolder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : throw new FileNotFoundException($"{path} is missing: install Debian's opencv-doc", path);
    }

    /// <summary>A whole, valid 8-bit grey PNG of one shade; a large one stays small, as its rows compress to almost nothing.</summary>
    public static byte[] GreyPng(int width, int height, byte shade = 128) => Png(width, height, row => row.Fill(shade));

    /// <summary>A whole, valid 8-bit grey PNG of random pixels: it does not compress, and the same seed gives the same file.</summary>
    public static byte[] NoisePng(int width, int height, int seed)
    {
        var random = new Random(seed);
        return Png(width, height, row => random.NextBytes(row));
    }

    private static byte[] Png(int width, int height, SpanAction fillRow)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        Chunk(file, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[width + 1];
                for (var y = 0; y < height; y++)
                {
                    fillRow(row.AsSpan(1));
                    zlib.Write(row);
                }
            }
            Chunk(file, "IDAT", pixels.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private delegate void SpanAction(Span<byte> row);

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(length, Crc32(typed));
        file.Write(length);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
