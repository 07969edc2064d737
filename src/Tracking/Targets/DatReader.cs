using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// Reads a DAT file whole, checks its checksum before anything else, and bounds every length by what is left,
/// so a damaged file gives a <see cref="TargetDatabaseException"/> rather than a huge allocation. Every entry's
/// header is read before any image is decoded, so a database whose images would decode to more pixels than
/// allowed (a small file of huge blank pages) is refused before it costs memory.
/// </summary>
internal sealed class DatReader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string _path;
    private readonly byte[] _data;
    private int _position;
    private int _end;

    private DatReader(string path, byte[] data)
    {
        _path = path;
        _data = data;
    }

    public static List<DatEntry> Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw TargetDatabaseException.Missing(path);
        }
        if (info.Length > DatFormat.MaxFileLength)
        {
            throw new TargetDatabaseException(path, $"file of {info.Length} bytes is larger than allowed");
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new TargetDatabaseException(path, $"cannot be read: {e.Message}", e);
        }
        return new DatReader(path, data).ReadAll();
    }

    private List<DatEntry> ReadAll()
    {
        if (_data.Length < DatFormat.HeaderLength + DatFormat.ChecksumLength)
        {
            throw Fail($"truncated: {_data.Length} bytes is shorter than the header");
        }
        var span = _data.AsSpan();
        if (!span[..4].SequenceEqual(DatFormat.Magic))
        {
            throw Fail("not a target database (bad magic)");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != DatFormat.Version)
        {
            throw Fail($"format version {version} is not supported (expected {DatFormat.Version})");
        }
        var descriptorBytes = BinaryPrimitives.ReadUInt16LittleEndian(span[6..]);
        if (descriptorBytes != ImageTarget.DescriptorBytes)
        {
            throw Fail($"descriptor length {descriptorBytes} is not supported");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        var payloadLength = BinaryPrimitives.ReadUInt64LittleEndian(span[12..]);
        var expected = (ulong)(_data.Length - DatFormat.HeaderLength - DatFormat.ChecksumLength);
        if (payloadLength != expected)
        {
            throw Fail(payloadLength > expected
                ? $"truncated: header announces {payloadLength} payload bytes, file holds {expected}"
                : $"header announces {payloadLength} payload bytes, file holds {expected}");
        }
        var bodyLength = _data.Length - DatFormat.ChecksumLength;
        Span<byte> hash = stackalloc byte[DatFormat.ChecksumLength];
        SHA256.HashData(span[..bodyLength], hash);
        if (!hash.SequenceEqual(span[bodyLength..]))
        {
            throw Fail("checksum mismatch: the file is damaged");
        }
        if (count > DatFormat.MaxTargets)
        {
            throw Fail($"{count} targets is more than allowed");
        }
        _position = DatFormat.HeaderLength;
        _end = bodyLength;
        var layout = ReadLayout(count);
        var entries = new List<DatEntry>(layout.Count);
        try
        {
            entries.AddRange(layout.Select(ReadEntry));
        }
        catch
        {
            foreach (var entry in entries)
            {
                entry.Image.Dispose();
            }
            throw;
        }
        return entries;
    }

    /// <summary>Where each target's parts lie, with the sizes checked against the caps; nothing is decoded yet.</summary>
    private List<EntryLayout> ReadLayout(uint count)
    {
        var layout = new List<EntryLayout>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        long pixels = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = ReadEntryLayout(i);
            if (!names.Add(entry.Name))
            {
                throw Fail($"target '{entry.Name}' appears twice");
            }
            pixels += (long)entry.Width * entry.Height;
            if (pixels > DatFormat.MaxDecodedPixels)
            {
                throw Fail($"its {count} target images would decode to more than the {DatFormat.MaxDecodedPixels / 1_000_000} Mpx a database may hold (by target '{entry.Name}'); nothing was decoded");
            }
            layout.Add(entry);
        }
        if (_position != _end)
        {
            throw Fail($"{_end - _position} bytes left after the last target");
        }
        return layout;
    }

    private EntryLayout ReadEntryLayout(int index)
    {
        var nameLength = ReadUInt16();
        if (nameLength is 0 or > DatFormat.MaxNameBytes)
        {
            throw Fail($"target {index}: name length {nameLength} out of range");
        }
        string name;
        try
        {
            name = new UTF8Encoding(false, true).GetString(Take(nameLength));
        }
        catch (DecoderFallbackException)
        {
            throw Fail($"target {index}: name is not UTF-8");
        }
        int width = ReadUInt16(), height = ReadUInt16();
        if (width is 0 or > DatFormat.MaxImageSide || height is 0 or > DatFormat.MaxImageSide)
        {
            throw Fail($"target '{name}': image size {width}x{height} out of range");
        }
        var pngLength = ReadUInt32();
        if (pngLength > int.MaxValue)
        {
            throw Fail($"target '{name}': image length {pngLength} out of range");
        }
        var png = Skip((int)pngLength);
        var keypointCount = ReadUInt32();
        if (keypointCount > DatFormat.MaxKeypoints)
        {
            throw Fail($"target '{name}': {keypointCount} keypoints is more than allowed");
        }
        var keypoints = Skip((int)keypointCount * DatFormat.KeypointLength);
        var descriptors = Skip((int)keypointCount * ImageTarget.DescriptorBytes);
        return new EntryLayout(name, width, height, png, (int)keypointCount, keypoints, descriptors);
    }

    private DatEntry ReadEntry(EntryLayout layout)
    {
        var (name, width, height) = (layout.Name, layout.Width, layout.Height);
        var image = DecodeImage(name, _data.AsSpan(layout.Png.Start, layout.Png.Length), width, height);
        try
        {
            return new DatEntry(name, image, ReadKeypoints(layout), _data.AsSpan(layout.Descriptors.Start, layout.Descriptors.Length).ToArray());
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    private KeyPoint[] ReadKeypoints(EntryLayout layout)
    {
        var (name, width, height) = (layout.Name, layout.Width, layout.Height);
        var keypointBytes = _data.AsSpan(layout.Keypoints.Start, layout.Keypoints.Length);
        var keypoints = new KeyPoint[layout.KeypointCount];
        for (var k = 0; k < keypoints.Length; k++)
        {
            var p = keypointBytes.Slice(k * DatFormat.KeypointLength, DatFormat.KeypointLength);
            var x = BinaryPrimitives.ReadSingleLittleEndian(p);
            var y = BinaryPrimitives.ReadSingleLittleEndian(p[4..]);
            var view = BinaryPrimitives.ReadInt32LittleEndian(p[24..]);
            if (!(x >= -1 && x <= width && y >= -1 && y <= height) || view is < 0 or >= TargetFeatureExtractor.Views)
            {
                throw Fail($"target '{name}': keypoint {k} lies outside the image or comes from an unknown view");
            }
            keypoints[k] = new KeyPoint(x, y,
                BinaryPrimitives.ReadSingleLittleEndian(p[8..]),
                BinaryPrimitives.ReadSingleLittleEndian(p[12..]),
                BinaryPrimitives.ReadSingleLittleEndian(p[16..]),
                BinaryPrimitives.ReadInt32LittleEndian(p[20..]),
                view);
        }
        return keypoints;
    }

    private Mat DecodeImage(string name, ReadOnlySpan<byte> png, int width, int height)
    {
        // The decoder trusts the PNG header's size, so it must agree with the checked one before decoding.
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature)
            || BinaryPrimitives.ReadUInt32BigEndian(png[16..]) != width
            || BinaryPrimitives.ReadUInt32BigEndian(png[20..]) != height)
        {
            throw Fail($"target '{name}': image is not a {width}x{height} PNG");
        }
        var image = Cv2.ImDecode(png, ImreadModes.Grayscale);
        if (image.Empty() || image.Width != width || image.Height != height)
        {
            image.Dispose();
            throw Fail($"target '{name}': image cannot be decoded");
        }
        return image;
    }

    private ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    private uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    private ReadOnlySpan<byte> Take(int length)
    {
        if (length < 0 || length > _end - _position)
        {
            throw Fail($"truncated: {length} bytes needed at offset {_position}, {_end - _position} left");
        }
        var span = _data.AsSpan(_position, length);
        _position += length;
        return span;
    }

    /// <summary>Passes over <paramref name="length"/> bytes, checked like <see cref="Take"/>, and tells where they lie.</summary>
    private (int Start, int Length) Skip(int length)
    {
        var start = _position;
        Take(length);
        return (start, length);
    }

    private TargetDatabaseException Fail(string reason) => new(_path, reason);

    private readonly record struct EntryLayout(string Name, int Width, int Height, (int Start, int Length) Png, int KeypointCount, (int Start, int Length) Keypoints, (int Start, int Length) Descriptors);
}
