/*
 * Turns a DAT file into a list of entries in two passes over the payload. Read opens the file and
 * runs ReadAll, which checks the header and the checksum and then has ReadLayout walk the targets
 * in file order, noting only where their parts lie. ReadEntry afterwards goes back to those
 * offsets to check the PNG header and load keypoints and descriptors. The first pass moves a
 * shared cursor, _position, bounded by _end; the second reads by absolute offset and leaves the
 * cursor alone. The steps must keep this order, since the keypoint length comes from the header
 * and the offsets from the first pass.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// Reads a DAT file's features and checks its checksum before anything else, bounding every length by what is left,
/// so a damaged file gives a <see cref="TargetDatabaseException"/> rather than a huge allocation. The file is read in
/// pieces, never whole, and the page images stay in it: only their PNG headers are checked here, and each is decoded
/// when the tracker needs it (<see cref="ImageTarget.DecodeImage"/>). Every entry's header is read before anything else
/// is kept, so a database whose images would decode to more pixels than allowed is refused before it costs memory.
/// </summary>
internal sealed class DatReader
{
    /// <summary>
    /// 1 MiB: the checksum pass holds this much of the file in memory at a time, whatever the
    /// file's length.
    /// </summary>
    private const int HashChunk = 1 << 20;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string _path;
    private readonly SafeFileHandle _file;
    private readonly TargetImageFile _bytes;
    /// <summary>
    /// Next unread byte, counted from the start of the file. Only Skip moves it.
    /// </summary>
    private long _position;
    /// <summary>
    /// First byte the cursor may not pass: the file's length while the header is read, then the
    /// start of the checksum, so that no target can claim checksum bytes as its own.
    /// </summary>
    private long _end;
    private int _keypointLength = DatFormat.KeypointLength;

    private DatReader(string path, SafeFileHandle file, TargetImageFile bytes)
    {
        _path = path;
        _file = file;
        _bytes = bytes;
    }

    /// <summary>The entries, and the open file their images are read from; the caller owns the file.</summary>
    public static (List<DatEntry> Entries, TargetImageFile Images) Read(string path)
    {
        // File.Exists is also false for a directory, which is therefore reported as missing. A
        // file that vanishes after this check fails in OpenHandle and is reported as unreadable.
        if (!File.Exists(path))
        {
            throw TargetDatabaseException.Missing(path);
        }
        SafeFileHandle file;
        try
        {
            // Sharing Delete lets another process remove or rename the file while its images are
            // still being read from it.
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TargetDatabaseException(path, $"cannot be read: {e.Message}", e);
        }
        var images = new TargetImageFile(path, file);
        try
        {
            // On success the open file passes to the caller. On a failure below nobody else holds
            // it, so it is disposed here before the exception goes on.
            return (new DatReader(path, file, images).ReadAll(), images);
        }
        catch (Exception e)
        {
            images.Dispose();
            if (e is IOException io)
            {
                throw new TargetDatabaseException(path, $"cannot be read: {io.Message}", io);
            }
            throw;
        }
    }

    private List<DatEntry> ReadAll()
    {
        var length = RandomAccess.GetLength(_file);
        if (length > DatFormat.MaxFileLength)
        {
            throw Fail($"file of {length} bytes is larger than allowed");
        }
        // The shortest file that passes is 20 + 32 = 52 bytes. This also keeps the subtraction
        // below from going negative before its cast to ulong.
        if (length < DatFormat.HeaderLength + DatFormat.ChecksumLength)
        {
            throw Fail($"truncated: {length} bytes is shorter than the header");
        }
        _end = length;
        var header = Take(DatFormat.HeaderLength);
        if (!header.AsSpan(0, 4).SequenceEqual(DatFormat.Magic))
        {
            throw Fail("not a target database (bad magic)");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        if (version is < DatFormat.FirstVersion or > DatFormat.Version)
        {
            throw Fail($"format version {version} is not supported (expected {DatFormat.FirstVersion} to {DatFormat.Version})");
        }
        // Must be set before ReadLayout, which steps over keypoints by this length: 28 bytes each
        // in version 1, 9 in versions 2 and 3.
        _keypointLength = version == DatFormat.FirstVersion ? DatFormat.FirstVersionKeypointLength : DatFormat.KeypointLength;
        var descriptorBytes = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(6));
        if (descriptorBytes != ImageTarget.DescriptorBytes)
        {
            throw Fail($"descriptor length {descriptorBytes} is not supported");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(8));
        var payloadLength = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(12));
        // A file of 1,052 bytes must announce exactly 1,000 payload bytes; both more and fewer are
        // refused.
        var expected = (ulong)(length - DatFormat.HeaderLength - DatFormat.ChecksumLength);
        if (payloadLength != expected)
        {
            throw Fail(payloadLength > expected
                ? $"truncated: header announces {payloadLength} payload bytes, file holds {expected}"
                : $"header announces {payloadLength} payload bytes, file holds {expected}");
        }
        var bodyLength = length - DatFormat.ChecksumLength;
        if (!ChecksumMatches(bodyLength))
        {
            throw Fail("checksum mismatch: the file is damaged");
        }
        if (count > DatFormat.MaxTargets)
        {
            throw Fail($"{count} targets is more than allowed");
        }
        _end = bodyLength;
        var layout = ReadLayout(count);
        // ToList makes the entries load now, while Read's catch can still dispose the file and
        // wrap an IOException. A lazy sequence would read only after Read had returned.
        return layout.Select(ReadEntry).ToList();
    }

    private bool ChecksumMatches(long bodyLength)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var chunk = new byte[HashChunk];
        for (long at = 0; at < bodyLength;)
        {
            // Reads at explicit offsets, so the cursor stays just after the header. A read may
            // return fewer bytes than asked, hence the advance by what arrived; zero means the
            // file has become shorter since its length was taken.
            var read = RandomAccess.Read(_file, chunk.AsSpan(0, (int)Math.Min(chunk.Length, bodyLength - at)), at);
            if (read == 0)
            {
                throw Fail($"truncated: the file ends at {at} bytes");
            }
            hash.AppendData(chunk, 0, read);
            at += read;
        }
        return hash.GetHashAndReset().AsSpan().SequenceEqual(_bytes.Read(bodyLength, DatFormat.ChecksumLength));
    }

    /// <summary>Where each target's parts lie, with the sizes checked against the caps; nothing is kept yet.</summary>
    private List<EntryLayout> ReadLayout(uint count)
    {
        var layout = new List<EntryLayout>();
        // Names are compared ordinally, so "Page" and "page" count as two targets.
        var names = new HashSet<string>(StringComparer.Ordinal);
        long pixels = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = ReadEntryLayout(i);
            if (!names.Add(entry.Name))
            {
                throw Fail($"target '{entry.Name}' appears twice");
            }
            // Three images of 4096x4096 come to 50,331,648 pixels and pass; a fourth makes
            // 67,108,864 and is refused.
            pixels += (long)entry.Width * entry.Height;
            if (pixels > DatFormat.MaxDecodedPixels)
            {
                throw Fail($"its {count} target images would decode to more than the {DatFormat.MaxDecodedPixels / 1_000_000} Mpx a database may hold (by target '{entry.Name}'); nothing was decoded");
            }
            layout.Add(entry);
        }
        // The targets must fill the payload exactly, so a count that is too low shows up here as
        // leftover bytes.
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
            // The strict decoder throws on invalid bytes instead of putting in replacement
            // characters, which could make two different damaged names equal.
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
        // Checked before the cast, which would turn a larger value negative.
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
        // Neither product can overflow an int: 20,000 x 28 is 560,000, and the descriptor length
        // has matched a 16-bit header field, so 20,000 of them stay below 1.32 billion.
        var keypoints = Skip((int)keypointCount * _keypointLength);
        var descriptors = Skip((int)keypointCount * ImageTarget.DescriptorBytes);
        return new EntryLayout(name, width, height, png, (int)keypointCount, keypoints, descriptors);
    }

    private DatEntry ReadEntry(EntryLayout layout)
    {
        CheckPngHeader(layout);
        return new DatEntry(layout.Name, layout.Width, layout.Height, layout.Png.Start, layout.Png.Length,
            ReadKeypoints(layout), At(layout.Descriptors));
    }

    /// <summary>The decoder trusts the PNG header's size, so it must agree with the checked one before the image is ever decoded.</summary>
    private void CheckPngHeader(EntryLayout layout)
    {
        // 24 bytes reach to the end of the PNG's size: 8 of signature, 4 of chunk length, 4 of
        // chunk type, then width at 16 and height at 20, both big-endian unlike the DAT's own
        // numbers.
        var png = layout.Png.Length < 24 ? [] : At((layout.Png.Start, 24));
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature)
            || BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)) != layout.Width
            || BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)) != layout.Height)
        {
            throw Fail($"target '{layout.Name}': image is not a {layout.Width}x{layout.Height} PNG");
        }
    }

    private TargetKeypoint[] ReadKeypoints(EntryLayout layout)
    {
        var (name, width, height) = (layout.Name, layout.Width, layout.Height);
        var keypointBytes = At(layout.Keypoints).AsSpan();
        var keypoints = new TargetKeypoint[layout.KeypointCount];
        for (var k = 0; k < keypoints.Length; k++)
        {
            var p = keypointBytes.Slice(k * _keypointLength, _keypointLength);
            var x = BinaryPrimitives.ReadSingleLittleEndian(p);
            var y = BinaryPrimitives.ReadSingleLittleEndian(p[4..]);
            // Version 1 keeps the view as an i32 after six 4-byte fields, at offset 24; later
            // versions keep it as the single byte after x and y.
            var view = _keypointLength == DatFormat.KeypointLength ? p[8] : BinaryPrimitives.ReadInt32LittleEndian(p[24..]);
            // Stated as a negated "inside" test so that NaN, for which every comparison is false,
            // is refused too. At width 640, x may run from -1 to 640 inclusive.
            if (!(x >= -1 && x <= width && y >= -1 && y <= height) || view is < 0 or >= TargetFeatureExtractor.Views)
            {
                throw Fail($"target '{name}': keypoint {k} lies outside the image or comes from an unknown view");
            }
            keypoints[k] = new TargetKeypoint(x, y, (byte)view);
        }
        return keypoints;
    }

    private ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    private uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    private byte[] Take(int length)
    {
        var (start, _) = Skip(length);
        return At((start, length));
    }

    /// <summary>Passes over <paramref name="length"/> bytes, checked against what is left, and tells where they lie.</summary>
    private (long Start, int Length) Skip(int length)
    {
        // With the cursor at 20 and the end at 1,020, a length of 1,000 passes and 1,001 fails.
        // The cursor moves only after the check.
        if (length < 0 || length > _end - _position)
        {
            throw Fail($"truncated: {length} bytes needed at offset {_position}, {_end - _position} left");
        }
        var start = _position;
        _position += length;
        return (start, length);
    }

    /// <summary>Bytes the layout has already checked to lie inside the file.</summary>
    private byte[] At((long Start, int Length) part) => _bytes.Read(part.Start, part.Length);

    private TargetDatabaseException Fail(string reason) => new(_path, reason);

    /// <summary>
    /// Parts are held as absolute file offsets, so the PNG's start goes into DatEntry unchanged.
    /// </summary>
    private readonly record struct EntryLayout(string Name, int Width, int Height, (long Start, int Length) Png, int KeypointCount, (long Start, int Length) Keypoints, (long Start, int Length) Descriptors);
}
