using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Normalised correlation (each side less its mean) of a 15 x 15 patch at every offset in a small window around it,
/// the measure of OpenCV's CCoeffNormed template match. Written out because the refiner matches a hundred and sixty
/// such patches at a time, where OpenCV's general matcher spends most of its time setting up each call; rows of the
/// patch are multiplied with the window sixteen pixels at once.
/// </summary>
internal sealed class PatchCorrelation
{
    public const int Patch = 15;
    private const int Lanes = 16;
    private const int Area = Patch * Patch;

    private readonly int _search;
    private readonly int _side;
    private readonly int _stride;
    private readonly byte[] _window;
    private readonly short[] _template = new short[Patch * Lanes];
    private readonly int[] _sums;
    private readonly int[] _squares;

    /// <param name="search">how far the patch is looked for either way</param>
    public PatchCorrelation(int search)
    {
        _search = search;
        _side = Patch + 2 * search;
        // Each row leaves room for a full vector read from its last offset.
        _stride = _side + Lanes;
        _window = new byte[_side * _stride];
        _sums = new int[(_side + 1) * (_side + 1)];
        _squares = new int[(_side + 1) * (_side + 1)];
        Scores = new float[Offsets * Offsets];
    }

    /// <summary>Offsets along each axis: the scores are <see cref="Offsets"/> x <see cref="Offsets"/>, row after row.</summary>
    public int Offsets => 2 * _search + 1;

    public float[] Scores { get; }

    /// <summary>
    /// Scores of the page's patch with its top left corner at (x, y) over the image's window with its top left corner
    /// at (x - search, y - search); both must lie inside their images. False when the patch is flat.
    /// </summary>
    public unsafe bool Match(Mat page, int x, int y, Mat image)
    {
        var (templateSum, templateSquares) = LoadTemplate(page, x, y);
        var templateVariance = templateSquares - (double)templateSum * templateSum / Area;
        if (templateVariance <= 0)
        {
            return false;
        }
        LoadWindow(image, x - _search, y - _search);
        var width = _side + 1;
        var norm = (float)(1 / Math.Sqrt(templateVariance));
        fixed (byte* window = _window)
        fixed (short* template = _template)
        {
            for (var dy = 0; dy < Offsets; dy++)
            {
                for (var dx = 0; dx < Offsets; dx++)
                {
                    var top = dy * width + dx;
                    var bottom = (dy + Patch) * width + dx;
                    var sum = _sums[bottom + Patch] - _sums[top + Patch] - _sums[bottom] + _sums[top];
                    var squares = _squares[bottom + Patch] - _squares[top + Patch] - _squares[bottom] + _squares[top];
                    var variance = squares - (float)sum * sum / Area;
                    var covariance = Dot(window + dy * _stride + dx, template) - (float)templateSum * sum / Area;
                    Scores[dy * Offsets + dx] = variance <= 0 ? 0 : Math.Clamp(covariance * norm / MathF.Sqrt(variance), -1, 1);
                }
            }
        }
        return true;
    }

    private unsafe (int Sum, int Squares) LoadTemplate(Mat page, int x, int y)
    {
        var data = (byte*)page.Data;
        var step = (int)page.Step();
        var sum = 0;
        var squares = 0;
        for (var r = 0; r < Patch; r++)
        {
            for (var c = 0; c < Patch; c++)
            {
                var v = data[(long)(y + r) * step + x + c];
                _template[r * Lanes + c] = v;
                sum += v;
                squares += v * v;
            }
        }
        return (sum, squares);
    }

    /// <summary>Copies the window and makes its running sums of values and squares (a summed-area table of each).</summary>
    private unsafe void LoadWindow(Mat image, int x, int y)
    {
        var data = (byte*)image.Data;
        var step = (int)image.Step();
        var width = _side + 1;
        for (var r = 0; r < _side; r++)
        {
            new ReadOnlySpan<byte>(data + (long)(y + r) * step + x, _side).CopyTo(_window.AsSpan(r * _stride, _side));
            var rowSum = 0;
            var rowSquares = 0;
            for (var c = 0; c < _side; c++)
            {
                int v = _window[r * _stride + c];
                rowSum += v;
                rowSquares += v * v;
                _sums[(r + 1) * width + c + 1] = _sums[r * width + c + 1] + rowSum;
                _squares[(r + 1) * width + c + 1] = _squares[r * width + c + 1] + rowSquares;
            }
        }
    }

    /// <summary>The patch times the window at an offset; the patch's sixteenth column is zero, so the extra pixel read adds nothing.</summary>
    private unsafe int Dot(byte* window, short* template)
    {
        if (Avx2.IsSupported)
        {
            var total = Vector256<int>.Zero;
            for (var r = 0; r < Patch; r++)
            {
                var pixels = Avx2.ConvertToVector256Int16(Sse2.LoadVector128(window + r * _stride));
                total = Avx2.Add(total, Avx2.MultiplyAddAdjacent(pixels, Avx.LoadVector256(template + r * Lanes)));
            }
            return Vector256.Sum(total);
        }
        // Elsewhere (ARM among others) the portable vectors: products of two bytes fit sixteen bits, their sums need thirty-two.
        var sums = Vector128<uint>.Zero;
        for (var r = 0; r < Patch; r++)
        {
            var (low, high) = Vector128.Widen(Vector128.Load(window + r * _stride));
            var (a, b) = Vector128.Widen(low * Vector128.Load((ushort*)template + r * Lanes));
            var (c, d) = Vector128.Widen(high * Vector128.Load((ushort*)template + r * Lanes + 8));
            sums += a + b + c + d;
        }
        return (int)Vector128.Sum(sums);
    }
}
