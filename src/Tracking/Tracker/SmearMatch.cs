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

    // A smear must explain a good share of what the sharp page leaves unexplained, and do so along its own direction
    // clearly better than across it: a page out of focus or in haze looks alike smeared every way, and smearing it
    // would only blunt the patches.
    private const double MaxLeftShare = 0.85;
    private const double MinAnisotropy = 0.003;

    private readonly Mat _page = new();
    private readonly Mat _frame = new();
    private readonly Mat _smeared = new();
    private readonly Mat _seen = new();
    private readonly Mat _inView = new();

    // A page's part in view must show over half of its box for the smear to be read off it.
    private const double MinInView = 0.5;

    // The same few dozen smears are tried at every look, so their kernels are made once.
    private readonly Mat[,] _kernels = Kernels();
    private readonly double[,] _scores = new double[Directions, Lengths.Length];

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
            // The box of the page under the frame holds parts off the frame where a page lies across a corner of the
            // picture, black in the rectified frame: only what the frame shows is compared.
            Cv2.Threshold(framePart, _seen, 0, 255, ThresholdTypes.Binary);
            Cv2.Resize(_seen, _inView, size, 0, 0, InterpolationFlags.Area);
            Cv2.Threshold(_inView, _inView, 254, 255, ThresholdTypes.Binary);
        }
        if (Cv2.CountNonZero(_inView) < MinInView * size.Width * size.Height)
        {
            return false;
        }
        var sharp = Similarity(_page);
        // The shortest smear along about the right direction already beats the sharp page: every other direction is
        // tried at that length, then the best one and its neighbours at every length. A sharp page is settled after six
        // tries, a smeared one after some two dozen, instead of six dozen.
        for (var d = 0; d < Directions; d++)
        {
            for (var l = 0; l < Lengths.Length; l++)
            {
                _scores[d, l] = double.NaN;
            }
        }
        var (bestD, bestL) = (0, 0);
        for (var d = 0; d < Directions; d += 2)
        {
            if (Score(d, 0) > Score(bestD, 0))
            {
                bestD = d;
            }
        }
        if (Score(bestD, 0) <= sharp)
        {
            return false;
        }
        var along = bestD;
        for (var d = along - 1; d <= along + 1; d++)
        {
            var wrapped = (d + Directions) % Directions;
            for (var l = 0; l < Lengths.Length; l++)
            {
                if (Score(wrapped, l) > Score(bestD, bestL))
                {
                    (bestD, bestL) = (wrapped, l);
                }
            }
        }
        var best = Score(bestD, bestL);
        var across = Score((bestD + Directions / 2) % Directions, bestL);
        if (1 - best > MaxLeftShare * (1 - sharp) || best - across < MinAnisotropy)
        {
            return false;
        }
        using var full = Line(Lengths[bestL] * Down, Math.PI * bestD / Directions);
        Cv2.Filter2D(page, smeared, -1, full, null, 0, BorderTypes.Replicate);
        return true;
    }

    /// <summary>How like the frame the page looks under one of the smears, each worked out once per look.</summary>
    private double Score(int direction, int length)
    {
        if (double.IsNaN(_scores[direction, length]))
        {
            Cv2.Filter2D(_page, _smeared, -1, _kernels[direction, length], null, 0, BorderTypes.Replicate);
            _scores[direction, length] = Similarity(_smeared);
        }
        return _scores[direction, length];
    }

    private static Mat[,] Kernels()
    {
        var kernels = new Mat[Directions, Lengths.Length];
        for (var d = 0; d < Directions; d++)
        {
            for (var l = 0; l < Lengths.Length; l++)
            {
                kernels[d, l] = Line(Lengths[l], Math.PI * d / Directions);
            }
        }
        return kernels;
    }

    /// <summary>
    /// Normalised correlation (each side less its mean) of a page image with the frame over the pixels in view, the
    /// measure of OpenCV's CCoeffNormed; written out since OpenCV's with a mask takes some 60 times as long.
    /// </summary>
    private unsafe double Similarity(Mat page)
    {
        var (width, height) = (_frame.Width, _frame.Height);
        long n = 0, sumP = 0, sumF = 0, sumPP = 0, sumFF = 0, sumPF = 0;
        for (var y = 0; y < height; y++)
        {
            var p = page.Ptr(y);
            var f = _frame.Ptr(y);
            var m = _inView.Ptr(y);
            for (var x = 0; x < width; x++)
            {
                if (((byte*)m)[x] == 0)
                {
                    continue;
                }
                int a = ((byte*)p)[x], b = ((byte*)f)[x];
                n++;
                sumP += a;
                sumF += b;
                sumPP += a * a;
                sumFF += b * b;
                sumPF += a * b;
            }
        }
        var varP = sumPP - (double)sumP * sumP / n;
        var varF = sumFF - (double)sumF * sumF / n;
        return varP <= 0 || varF <= 0 ? 0 : (sumPF - (double)sumP * sumF / n) / Math.Sqrt(varP * varF);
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
        foreach (var kernel in _kernels)
        {
            kernel.Dispose();
        }
        _page.Dispose();
        _frame.Dispose();
        _smeared.Dispose();
        _seen.Dispose();
        _inView.Dispose();
    }
}
