using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>A wooden desk top made from a seed: soft grain and plank seams, low in contrast so the pages stand out.</summary>
internal static class DeskSurface
{
    public const float MetresPerTexel = 0.001f;

    public static Mat Create(int seed, int size = 2048)
    {
        var random = new Random(seed);
        var noise = SmoothNoise(random, size, 48);
        var fine = SmoothNoise(random, size, 400);
        var pixels = new byte[size * size * 3];
        var plankWidth = size / 7;
        var phase = random.NextDouble() * 10;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                var plank = x / plankWidth;
                var grain = Math.Sin((x * 0.09) + (noise[i] * 9) + (plank * 1.7) + phase);
                var shade = 0.82 + (0.07 * grain) + (0.05 * fine[i]) + (0.03 * Math.Sin(plank * 2.3));
                if (x % plankWidth < 2)
                {
                    shade *= 0.7;
                }
                pixels[i * 3] = Channel(70, shade);
                pixels[i * 3 + 1] = Channel(112, shade);
                pixels[i * 3 + 2] = Channel(160, shade);
            }
        }
        using var wrapped = Mat.FromPixelData(size, size, MatType.CV_8UC3, pixels);
        return wrapped.Clone();
    }

    private static byte Channel(double baseValue, double shade) => (byte)Math.Clamp(baseValue * shade, 0, 255);

    private static float[] SmoothNoise(Random random, int size, int cells)
    {
        var coarse = new float[cells * cells];
        for (var i = 0; i < coarse.Length; i++)
        {
            coarse[i] = (float)(random.NextDouble() * 2 - 1);
        }
        using var coarseMat = Mat.FromPixelData(cells, cells, MatType.CV_32FC1, coarse);
        using var smooth = new Mat();
        Cv2.Resize(coarseMat, smooth, new Size(size, size), 0, 0, InterpolationFlags.Cubic);
        smooth.GetArray(out float[] values);
        return values;
    }
}
