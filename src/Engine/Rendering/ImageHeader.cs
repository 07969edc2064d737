/*
 * Recognises an image file by its leading bytes and walks its structure just far enough to learn
 * the pixel size. Read picks ReadPng or ReadJpeg, and both pass the raw dimensions to Sized, which
 * turns them into a header or a refusal. Either a header comes back with a null problem, or null
 * comes back with a text that ImageCodec.Decode returns as its own. The PNG path checks only the
 * first chunk, while the JPEG path steps over segments until the end marker or the end of the
 * data.
 */
using System.Buffers.Binary;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// The size a PNG or JPEG file announces, read from its header before anything is decoded, and whether its
/// structure can be decoded safely: every JPEG segment must lie inside the file (the decoder loops for ever
/// on a segment that runs past the end).
/// </summary>
public readonly record struct ImageHeader(int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The header, or null with the reason the file is not a sound PNG or JPEG.</summary>
    public static ImageHeader? Read(ReadOnlySpan<byte> data, out string? problem)
    {
        if (data.StartsWith(PngSignature))
        {
            return ReadPng(data, out problem);
        }
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8)
        {
            return ReadJpeg(data, out problem);
        }
        problem = "not a PNG or JPEG image";
        return null;
    }

    private static ImageHeader? ReadPng(ReadOnlySpan<byte> data, out string? problem)
    {
        // 33 bytes hold the signature (8), the chunk's length (4) and type (4), its 13 data bytes
        // and the checksum (4). The length test comes first so that the slices after it stay
        // inside the data.
        if (data.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data[12..16].SequenceEqual("IHDR"u8))
        {
            problem = "a PNG image without its header";
            return null;
        }
        var width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        return Sized(width, height, out problem);
    }

    private static ImageHeader? ReadJpeg(ReadOnlySpan<byte> data, out string? problem)
    {
        ImageHeader? size = null;
        problem = null;
        var at = 2;
        var scanned = false;
        while (at < data.Length)
        {
            if (data[at] != 0xFF)
            {
                // Before the first scan, segments must sit back to back. After it, other bytes are
                // compressed image data, and NextMarker skips them.
                if (!scanned)
                {
                    problem = "a JPEG image with bytes between its segments";
                    return null;
                }
                at = NextMarker(data, at);
                continue;
            }
            // A marker may be preceded by several 0xFF fill bytes; the first other byte is its
            // code.
            while (at < data.Length && data[at] == 0xFF)
            {
                at++;
            }
            if (at >= data.Length)
            {
                break;
            }
            var marker = data[at++];
            if (marker == 0xD9)
            {
                break;
            }
            // These codes stand alone with no length field, so reading one here would take
            // unrelated bytes for a size.
            if (marker is 0x00 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }
            // The length counts its own two bytes, so less than 2 is invalid and at + length is
            // where the next segment starts. With at 20 and length 16 the file needs at least 36
            // bytes.
            if (at + 2 > data.Length || BinaryPrimitives.ReadUInt16BigEndian(data[at..]) is var length && length < 2 || at + length > data.Length)
            {
                problem = "a JPEG image whose segment runs past its end";
                return null;
            }
            if (IsFrameStart(marker))
            {
                // The fields read below follow the length (2 bytes) and precision (1): height at
                // +3, then width at +5. Sized takes them the other way round.
                if (length < 8)
                {
                    problem = "a JPEG image with a short frame header";
                    return null;
                }
                size = Sized(BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 3)..]), out problem);
                if (size is null)
                {
                    return null;
                }
            }
            if (marker == 0xDA)
            {
                if (size is null)
                {
                    problem = "a JPEG image without a frame header";
                    return null;
                }
                scanned = true;
            }
            at += length;
        }
        // Running out of bytes after a scan is accepted even without an end marker; ending before
        // any scan is not.
        if (!scanned)
        {
            problem = "a JPEG image without image data";
            return null;
        }
        return size;
    }

    /// <summary>The next marker after entropy-coded data: 0xFF followed by neither a stuffed zero nor a restart.</summary>
    private static int NextMarker(ReadOnlySpan<byte> data, int at)
    {
        while (at + 1 < data.Length)
        {
            var found = data[at..].IndexOf((byte)0xFF);
            if (found < 0)
            {
                return data.Length;
            }
            at += found;
            // In FF 00 FF D9 the first pair is skipped and the index of the second returned. In a
            // run of 0xFF the last one is returned.
            if (at + 1 < data.Length && data[at + 1] is not (0x00 or 0xFF) and not (>= 0xD0 and <= 0xD7))
            {
                return at;
            }
            at++;
        }
        return data.Length;
    }

    /// <summary>
    /// C4, C8 and CC fall within the range but do not introduce a frame, so no size may be read
    /// from them.
    /// </summary>
    private static bool IsFrameStart(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static ImageHeader? Sized(uint width, uint height, out string? problem)
    {
        // PNG sizes are 32-bit and could overflow the int casts below; JPEG sizes are 16-bit, so
        // only zero can fail here.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            problem = $"an image of {width}x{height} pixels";
            return null;
        }
        problem = null;
        return new ImageHeader((int)width, (int)height);
    }
}
