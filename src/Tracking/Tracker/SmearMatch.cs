using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// The smear a moving phone leaves on a page, found by trying: the sharp page is smeared along lines of a dozen
/// directions and several lengths, at a quarter of its size where that is cheap, and the smear under which it looks most
/// like the rectified frame wins. Corner patches of a sharp page do not correlate with a page smeared 20 px, while the
/// same patches smeared alike do, and a smear along a line is symmetric, so matching smeared with smeared does not
/// shift the patches' places.
/// </summary>
internal sealed class SmearMatch : IDisposable
{
    private const int Down = 4;
    private const int Directions = 12;
    private static readonly float[] Lengths = [1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f];

    // A smear must explain the frame clearly better than the sharp page does, or the page was not smeared (it was
    // out of focus, in haze, or not the page at all) and smearing would only blunt the patches.
    private const double MinGain = 0.05;

    private readonly Mat _page = new();
    private readonly Mat _frame = new();
    private readonly Mat _smeared = new();
    private readonly Mat _score = new();

    /// <summary>
    /// Writes the page smeared as the frame shows it into <paramref name="smeared"/>; false when no smear matches
    /// clearly better than none.
    /// </summary>
    /// <param name="page">the target's sharp image</param>
    /// <param name="rectified">the frame warped onto the target's pixels</param>
    /// <param name="part">the page pixels the frame shows</param>
    public bool Match(Mat page, Mat rectified, Rect part, Mat smeared)
    {
        var size = new Size(part.Width / Down, part.Height / Down);
        if (size.Width < 16 || size.Height < 16)
        {
            return false;
        }
        using (var pagePart = new Mat(page, part))
        using (var framePart = new Mat(rectified, part))
        {
            Cv2.Resize(pagePart, _page, size, 0, 0, InterpolationFlags.Area);
            Cv2.Resize(framePart, _frame, size, 0, 0, InterpolationFlags.Area);
        }
        var sharp = Similarity(_page);
        var best = sharp + MinGain;
        (float Length, double Angle)? chosen = null;
        for (var d = 0; d < Directions; d++)
        {
            var angle = Math.PI * d / Directions;
            foreach (var length in Lengths)
            {
                using var kernel = Line(length, angle);
                Cv2.Filter2D(_page, _smeared, -1, kernel, null, 0, BorderTypes.Replicate);
                var score = Similarity(_smeared);
                if (score > best)
                {
                    (best, chosen) = (score, (length, angle));
                }
            }
        }
        if (chosen is not { } smear)
        {
            return false;
        }
        using var full = Line(smear.Length * Down, smear.Angle);
        Cv2.Filter2D(page, smeared, -1, full, null, 0, BorderTypes.Replicate);
        return true;
    }

    private double Similarity(Mat page)
    {
        Cv2.MatchTemplate(_frame, page, _score, TemplateMatchModes.CCoeffNormed);
        return _score.At<float>(0, 0);
    }

    /// <summary>A line of the given length through the kernel's centre, drawn with sub-pixel weights so that lengths and directions in between count.</summary>
    private static Mat Line(float length, double angle)
    {
        var side = 2 * (int)Math.Ceiling(length / 2) + 3;
        var weights = new float[side * side];
        var centre = (side - 1) / 2.0;
        var samples = Math.Max(2, (int)Math.Ceiling(length * 4));
        for (var i = 0; i < samples; i++)
        {
            var t = length * ((i + 0.5) / samples - 0.5);
            var x = centre + t * Math.Cos(angle);
            var y = centre + t * Math.Sin(angle);
            var (x0, y0) = ((int)Math.Floor(x), (int)Math.Floor(y));
            var (fx, fy) = ((float)(x - x0), (float)(y - y0));
            var w = 1f / samples;
            weights[y0 * side + x0] += w * (1 - fx) * (1 - fy);
            weights[y0 * side + x0 + 1] += w * fx * (1 - fy);
            weights[(y0 + 1) * side + x0] += w * (1 - fx) * fy;
            weights[(y0 + 1) * side + x0 + 1] += w * fx * fy;
        }
        var kernel = new Mat(side, side, MatType.CV_32FC1);
        kernel.SetArray(weights);
        return kernel;
    }

    public void Dispose()
    {
        _page.Dispose();
        _frame.Dispose();
        _smeared.Dispose();
        _score.Dispose();
    }
}
