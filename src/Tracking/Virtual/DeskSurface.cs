/*
 * Paints the texture that VirtualCameraSource warps onto the desk plane. Create works out a shade
 * per coarse cell from two SmoothNoise fields and a sine, turns it into BGR bytes, enlarges them
 * and draws the seams on top. One seeded Random feeds both fields and then the phase, so
 * reordering those calls changes the desk a seed gives. The caller owns the returned Mat.
 */
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>A wooden desk top made from a seed: soft grain and plank seams, low in contrast so the pages stand out.</summary>
internal static class DeskSurface
{
    /// <summary>
    /// The default 2048 texels therefore span 2.048 m of desk.
    /// </summary>
    public const float MetresPerTexel = 0.001f;

    // The grain is smooth, so it is worked out on a coarser grid and enlarged; only the seams need full resolution.
    private const int Coarse = 4;
    private const int Planks = 7;

    public static Mat Create(int seed, int size = 2048)
    {
        var random = new Random(seed);
        var small = size / Coarse;
        var noise = SmoothNoise(random, small, 48);
        var fine = SmoothNoise(random, small, 200);
        var pixels = new byte[small * small * 3];
        var plankWidth = small / (double)Planks;
        var phase = random.NextDouble() * 10;
        for (var y = 0; y < small; y++)
        {
            for (var x = 0; x < small; x++)
            {
                var i = y * small + x;
                var plank = (int)(x / plankWidth);
                // The sine advances 0.09 * 4 = 0.36 radians per coarse cell, a stripe about every
                // 17 cells or 70 texels. Noise bends the stripes, and the plank term makes them
                // jump at a seam.
                var grain = Math.Sin((x * 0.09 * Coarse) + (noise[i] * 9) + (plank * 1.7) + phase);
                var shade = 0.82 + (0.07 * grain) + (0.05 * fine[i]) + (0.03 * Math.Sin(plank * 2.3));
                pixels[i * 3] = Channel(70, shade);
                pixels[i * 3 + 1] = Channel(112, shade);
                pixels[i * 3 + 2] = Channel(160, shade);
            }
        }
        using var coarse = Mat.FromPixelData(small, small, MatType.CV_8UC3, pixels);
        var desk = new Mat();
        Cv2.Resize(coarse, desk, new Size(size, size), 0, 0, InterpolationFlags.Cubic);
        for (var plank = 1; plank < Planks; plank++)
        {
            var x = (int)(plank * size / (double)Planks);
            Cv2.Line(desk, new Point(x, 0), new Point(x, size - 1), new Scalar(45, 75, 110), 2);
        }
        return desk;
    }

    private static byte Channel(double baseValue, double shade) => (byte)Math.Clamp(baseValue * shade, 0, 255);

    /// <summary>
    /// Cubic enlargement can overshoot, so results may pass slightly outside the -1 to 1 drawn for
    /// the cells.
    /// </summary>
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
