/*
 * Checks the 12-byte RIFF header, then walks the chunks until it meets the format chunk or the
 * file ends.
 */
using System.Buffers.Binary;

namespace Trailbook.ContentServer.Uploads;

/// <summary>Recognises a RIFF/WAVE file that carries a format chunk, wherever that chunk sits.</summary>
internal static class WaveHeader
{
    private const int MinFormatChunkSize = 16;

    public static bool IsWave(string path)
    {
        using var stream = File.OpenRead(path);
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
            || !header[..4].SequenceEqual("RIFF"u8)
            || !header[8..].SequenceEqual("WAVE"u8))
        {
            return false;
        }

        Span<byte> chunk = stackalloc byte[8];
        while (stream.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) == chunk.Length)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // The position is now just past the chunk header, so this refuses a format chunk
                // cut off by the end of the file.
                return size >= MinFormatChunkSize && stream.Position + size <= stream.Length;
            }

            // Chunks are padded to an even length, so size 3 skips 4 bytes. A seek past the end
            // makes the next read come up short, which ends the loop.
            stream.Seek(size + (size & 1), SeekOrigin.Current);
        }

        return false;
    }
}
