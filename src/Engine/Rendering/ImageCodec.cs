using StbImageSharp;
using StbImageWriteSharp;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// PNG and JPEG files to and from bottom-up pixel rows (image files store the top row first). A file is decoded
/// only once its header is sound and names no side above the cap (the "maxImageSide" setting), so a small
/// file cannot make a huge picture.
/// </summary>
public static class ImageCodec
{
    /// <summary>Deployment setting: the longest side in pixels of a picture that is decoded.</summary>
    public const string MaxSideSetting = "maxImageSide";

    public const int DefaultMaxSide = 4096;

    /// <summary>The cap the settings name.</summary>
    public static int MaxSide(AppConfig config) => Math.Max(1, config.GetInt(MaxSideSetting, DefaultMaxSide));

    private const string Unreadable = "not a readable PNG or JPEG image";

    public readonly record struct Decoded(int Width, int Height, bool HasAlpha, Color32[] Pixels);

    /// <summary>
    /// Decodes a picture whose header is sound and within the cap; null when it did, else why not (the header is
    /// read once, before anything is decoded).
    /// </summary>
    public static string? Decode(byte[] data, int maxSide, out Decoded image)
    {
        image = default;
        if (ImageHeader.Read(data, out var problem) is not { } header)
        {
            return problem;
        }
        if (header.Width > maxSide || header.Height > maxSide)
        {
            return $"a picture of {header.Width}x{header.Height} pixels is larger than the {maxSide}x{maxSide} this app decodes";
        }
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Unreadable;
        }
        if (result is null || result.Width <= 0 || result.Height <= 0 || result.Width > maxSide || result.Height > maxSide)
        {
            return Unreadable;
        }
        var pixels = new Color32[result.Width * result.Height];
        for (var y = 0; y < result.Height; y++)
        {
            var sourceRow = (result.Height - 1 - y) * result.Width * 4;
            for (var x = 0; x < result.Width; x++)
            {
                var s = sourceRow + x * 4;
                pixels[y * result.Width + x] = new Color32(result.Data[s], result.Data[s + 1], result.Data[s + 2], result.Data[s + 3]);
            }
        }
        var hasAlpha = result.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
        image = new Decoded(result.Width, result.Height, hasAlpha, pixels);
        return null;
    }

    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha)
    {
        var channels = withAlpha ? 4 : 3;
        var data = new byte[width * height * channels];
        for (var y = 0; y < height; y++)
        {
            var targetRow = (height - 1 - y) * width * channels;
            for (var x = 0; x < width; x++)
            {
                // The span needs at least width * height pixels; a shorter one throws here.
                var p = pixels[y * width + x];
                var t = targetRow + x * channels;
                data[t] = p.R;
                data[t + 1] = p.G;
                data[t + 2] = p.B;
                if (withAlpha)
                {
                    data[t + 3] = p.A;
                }
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, width, height, withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}
