/*
 * Serialises targets into one byte array: a fixed header, a payload of variable-length records
 * from WriteTarget, and a SHA-256 checksum. The payload is built first because the header stores
 * its length, and the checksum comes last because it covers both.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Trailbook.Tracking.Targets;

internal static class DatWriter
{
    public static byte[] Write(IReadOnlyList<ImageTarget> targets)
    {
        using var payload = new MemoryStream();
        // Disposing the writer flushes it before the payload's length is read; leaveOpen keeps the
        // stream usable afterwards.
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            foreach (var target in targets)
            {
                WriteTarget(writer, target);
            }
        }
        var file = new byte[DatFormat.HeaderLength + payload.Length + DatFormat.ChecksumLength];
        var span = file.AsSpan();
        DatFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], DatFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], ImageTarget.DescriptorBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)targets.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(span[12..], (ulong)payload.Length);
        // GetBuffer avoids a copy but may return spare capacity, hence the cut to Length.
        payload.GetBuffer().AsSpan(0, (int)payload.Length).CopyTo(span[DatFormat.HeaderLength..]);
        var bodyLength = file.Length - DatFormat.ChecksumLength;
        SHA256.HashData(span[..bodyLength], span[bodyLength..]);
        return file;
    }

    private static void WriteTarget(BinaryWriter writer, ImageTarget target)
    {
        // The limit counts encoded bytes, not characters: "é" takes two.
        var name = Encoding.UTF8.GetBytes(target.Name);
        if (name.Length is 0 or > DatFormat.MaxNameBytes)
        {
            throw new ArgumentException($"target name '{target.Name}' must be 1 to {DatFormat.MaxNameBytes} UTF-8 bytes");
        }
        if (target.Width > DatFormat.MaxImageSide || target.Height > DatFormat.MaxImageSide)
        {
            throw new ArgumentException($"target '{target.Name}': image larger than {DatFormat.MaxImageSide} pixels");
        }
        // For a loaded target this reads the open DAT file, so its database must not be disposed
        // yet.
        var png = target.Png();
        writer.Write((ushort)name.Length);
        writer.Write(name);
        writer.Write((ushort)target.Width);
        writer.Write((ushort)target.Height);
        writer.Write((uint)png.Length);
        writer.Write(png);
        writer.Write((uint)target.Keypoints.Length);
        foreach (var k in target.Keypoints)
        {
            writer.Write(k.X);
            writer.Write(k.Y);
            writer.Write(k.View);
        }
        // No length prefix is needed: ImageTarget's constructor enforces 32 bytes per keypoint, so
        // 600 keypoints mean 19,200 bytes.
        writer.Write(target.Descriptors);
    }
}
