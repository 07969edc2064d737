namespace Trailbook.Tracking.Targets;

/// <summary>
/// Layout of the DAT file, all numbers little-endian:
/// magic "TBTD", u16 version, u16 descriptor bytes, u32 target count, u64 payload length, payload,
/// then the SHA-256 of everything before it. Payload, per target: u16 name length, UTF-8 name,
/// u16 image width, u16 image height, u32 PNG length, grey PNG, u32 keypoint count,
/// per keypoint f32 x, y and u8 view, then the descriptors. Version 1 files, still read, store each keypoint as
/// f32 x, y, size, angle, response, i32 octave and i32 view; tracking reads none of the middle five. Version 3 is
/// version 2's layout with the views of the fine levels added: a reader that knows only version 2 refuses it by its
/// number rather than taking its keypoints for damage; version 2 files, which lack the fine levels, still load.
/// </summary>
internal static class DatFormat
{
    public const ushort Version = 3;
    public const ushort FirstVersion = 1;
    public const int HeaderLength = 20;
    public const int ChecksumLength = 32;
    public const int KeypointLength = 9;
    public const int FirstVersionKeypointLength = 28;
    public const int MaxNameBytes = 256;
    public const int MaxImageSide = 4096;
    public const int MaxKeypoints = 20_000;
    public const int MaxTargets = 1_000;

    /// <summary>The most pixels the images of one database may decode to, checked before any is decoded.</summary>
    public const long MaxDecodedPixels = 64_000_000;
    public const long MaxFileLength = int.MaxValue;

    public static ReadOnlySpan<byte> Magic => "TBTD"u8;
}
