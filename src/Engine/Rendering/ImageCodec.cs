/*
 * Converts between encoded image bytes and Color32 arrays, turning the row order over in both
 * directions. TryDecode reports unreadable data by returning false, while EncodePng writes PNG
 * only and leaves out alpha on request. Neither keeps state between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Trailbook.Engine.Rendering;

/// <summary>PNG and JPEG files to and from bottom-up pixel rows (image files store the top row first).</summary>
public static class ImageCodec
{
    public readonly record struct Decoded(int Width, int Height, bool HasAlpha, Color32[] Pixels);

    public static bool TryDecode(byte[] data, out Decoded image)
    {
        // Set first, so that each early return of false leaves a default image whose Pixels is
        // null.
        image = default;
        ImageResult result;
        try
        {
            // Four channels are requested whatever the file holds, which is why the loop below can
            // step four bytes per pixel.
            result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return false;
        }
        if (result is null || result.Width <= 0 || result.Height <= 0)
        {
            return false;
        }
        var pixels = new Color32[result.Width * result.Height];
        for (var y = 0; y < result.Height; y++)
        {
            // The last file row becomes row 0: in an image 2 wide and 3 high, y = 0 reads from
            // byte (3 - 1 - 0) * 2 * 4 = 16.
            var sourceRow = (result.Height - 1 - y) * result.Width * 4;
            for (var x = 0; x < result.Width; x++)
            {
                var s = sourceRow + x * 4;
                pixels[y * result.Width + x] = new Color32(result.Data[s], result.Data[s + 1], result.Data[s + 2], result.Data[s + 3]);
            }
        }
        // The decoded data has an alpha byte in any case, so only the source format tells whether
        // the file carried alpha.
        var hasAlpha = result.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
        image = new Decoded(result.Width, result.Height, hasAlpha, pixels);
        return true;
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
