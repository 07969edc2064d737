using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Which page an outline holds. Look-alike pages share their frame, title box and layout, so features and patches can
/// agree on an outline that belongs to the neighbour; the whole visible page, rectified and compared with each
/// candidate's image by normalised correlation, tells them apart. An outline is believed only when its own page
/// resembles what is there clearly better than every rival does: where the visible part is the same on two pages,
/// neither is reported.
/// </summary>
internal sealed class PageIdentity
{
    private const int Columns = 48;
    private const int Rows = 64;
    private const double MinVisibleShare = 0.15;
    private const double MinScore = 0.5;
    private const double Margin = 0.08;

    // Under this share of the page in view the grid is laid over the part in view alone, so that a close-up is
    // compared cell for cell at its own scale instead of over the few cells of the whole page it shows.
    private const double PartGridShare = 0.5;
    private const int EdgeSamples = 16;
    private const int DecodedPages = 24;

    private readonly Dictionary<ImageTarget, float[]> _thumbnails = [];
    private readonly Dictionary<ImageTarget, Mat> _decoded = [];

    // The frame's samples less their mean, zero where the grid cell is not in view; the mask is one where it is.
    private readonly float[] _seen = new float[Columns * Rows];
    private readonly float[] _inView = new float[Columns * Rows];
    private int _inViewCount;
    private double _seenSquares;

    /// <summary>
    /// True when the outline's own target matches the page under it well, and better by a clear margin than each rival
    /// (placed on the same outline, page corner on page corner).
    /// </summary>
    public bool IsBest(Mat grey, ImageTarget target, double[,] targetToImage, IEnumerable<ImageTarget> rivals) =>
        Scores(grey, target, targetToImage, rivals) is { } s && s.Own >= MinScore && s.BestRival <= s.Own - Margin;

    /// <summary>True when some rival clearly matches the page under a followed outline better than its own target does.</summary>
    public bool IsOutscored(Mat grey, ImageTarget target, double[,] targetToImage, IEnumerable<ImageTarget> rivals) =>
        Scores(grey, target, targetToImage, rivals) is { } s && s.BestRival > s.Own + Margin;

    public void Clear()
    {
        _thumbnails.Clear();
        ForgetDecoded();
    }

    private void ForgetDecoded()
    {
        foreach (var image in _decoded.Values)
        {
            image.Dispose();
        }
        _decoded.Clear();
    }

    /// <summary>How well the target's own image and the best of its rivals match the page under the outline; null when too little of it is in view.</summary>
    private (double Own, double BestRival)? Scores(Mat grey, ImageTarget target, double[,] targetToImage, IEnumerable<ImageTarget> rivals)
    {
        var part = PartInView(target, targetToImage, grey.Width, grey.Height);
        if (!Rectify(grey, target, targetToImage, part))
        {
            return null;
        }
        var best = double.NegativeInfinity;
        foreach (var rival in rivals)
        {
            if (rival != target)
            {
                best = Math.Max(best, Correlation(Thumbnail(rival, part)));
            }
        }
        return (Correlation(Thumbnail(target, part)), best);
    }

    /// <summary>
    /// The whole page, or the bounds of the part in view when that is under <see cref="PartGridShare"/> of it (the
    /// frame's edges carried onto the page, clipped to it, and the page's corners in view), in page UV on whole pixels
    /// of the target's image, so that other pages are compared over the same part of theirs.
    /// </summary>
    private static Rect2d PartInView(ImageTarget target, double[,] targetToImage, int width, int height)
    {
        var whole = new Rect2d(0, 0, 1, 1);
        if (PageQuad.VisibleShare(PageQuad.Corners(targetToImage, target), width, height) >= PartGridShare)
        {
            return whole;
        }
        var imageToTarget = Mat3.Invert(targetToImage);
        var points = new List<Vector2>();
        for (var k = 0; k < 4 * EdgeSamples; k++)
        {
            var t = (float)(k % EdgeSamples) / EdgeSamples;
            var (x, y) = (k / EdgeSamples) switch
            {
                0 => (t * width, 0f),
                1 => (width, t * height),
                2 => ((1 - t) * width, height),
                _ => (0f, (1 - t) * height),
            };
            if (Mat3.TryApply(imageToTarget, x, y, out var p))
            {
                points.Add(Vector2.Clamp(p, Vector2.Zero, new Vector2(target.Width, target.Height)));
            }
        }
        foreach (var (cx, cy) in new[] { (0, 0), (target.Width, 0), (target.Width, target.Height), (0, target.Height) })
        {
            if (Mat3.TryApply(targetToImage, cx, cy, out var c) && c.X >= 0 && c.Y >= 0 && c.X <= width && c.Y <= height)
            {
                points.Add(new Vector2(cx, cy));
            }
        }
        if (points.Count == 0)
        {
            return whole;
        }
        var x0 = (int)Math.Floor(points.Min(p => p.X));
        var y0 = (int)Math.Floor(points.Min(p => p.Y));
        var x1 = (int)Math.Ceiling(points.Max(p => p.X));
        var y1 = (int)Math.Ceiling(points.Max(p => p.Y));
        return x1 - x0 < Columns / 4 || y1 - y0 < Rows / 4
            ? whole
            : new Rect2d((double)x0 / target.Width, (double)y0 / target.Height, (double)(x1 - x0) / target.Width, (double)(y1 - y0) / target.Height);
    }

    /// <summary>Samples the frame under a grid over the page (in page UV, so pages of any size compare cell for cell), from a copy shrunk to about the grid's scale.</summary>
    private bool Rectify(Mat grey, ImageTarget target, double[,] targetToImage, Rect2d part)
    {
        var (w, h) = (target.Width * part.Width, target.Height * part.Height);
        var uvToImage = Mat3.Multiply(targetToImage, new double[,]
        {
            { w / Columns, 0, target.Width * part.X + 0.5 * w / Columns - 0.5 },
            { 0, h / Rows, target.Height * part.Y + 0.5 * h / Rows - 0.5 },
            { 0, 0, 1 },
        });
        var corners = PageQuad.Corners(targetToImage, target);
        var box = Bounds(corners, grey.Width, grey.Height);
        if (box.Width < 8 || box.Height < 8)
        {
            return false;
        }
        var cellPixels = Math.Sqrt(PageQuad.Area(corners) * part.Width * part.Height / (Columns * Rows));
        var shrink = Math.Max(1, cellPixels / 1.5);
        using var region = new Mat(grey, box);
        using var small = new Mat();
        if (shrink > 1)
        {
            Cv2.Resize(region, small, new Size(Math.Max(1, (int)(box.Width / shrink)), Math.Max(1, (int)(box.Height / shrink))), 0, 0, InterpolationFlags.Area);
        }
        else
        {
            region.CopyTo(small);
        }
        var sx = (double)small.Width / box.Width;
        var sy = (double)small.Height / box.Height;
        var valid = 0;
        double sum = 0;
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var i = r * Columns + c;
                _seen[i] = 0;
                _inView[i] = 0;
                if (!Mat3.TryApply(uvToImage, c, r, out var p) || p.X < 0 || p.Y < 0 || p.X > grey.Width - 1 || p.Y > grey.Height - 1)
                {
                    continue;
                }
                var x = (p.X - box.X + 0.5) * sx - 0.5;
                var y = (p.Y - box.Y + 0.5) * sy - 0.5;
                if (x < 0 || y < 0 || x > small.Width - 1 || y > small.Height - 1)
                {
                    continue;
                }
                _seen[i] = Bilinear(small, x, y);
                _inView[i] = 1;
                sum += _seen[i];
                valid++;
            }
        }
        if (valid < MinVisibleShare * Columns * Rows)
        {
            return false;
        }
        var mean = (float)(sum / valid);
        _seenSquares = 0;
        for (var i = 0; i < _seen.Length; i++)
        {
            _seen[i] = (_seen[i] - mean) * _inView[i];
            _seenSquares += _seen[i] * _seen[i];
        }
        _inViewCount = valid;
        return true;
    }

    /// <summary>
    /// Normalised correlation of the samples in view with a thumbnail's cells under them, in one vector pass: with the
    /// samples centred, their product with the thumbnail is already the covariance, and the thumbnail's own variance
    /// over the cells in view follows from its sum and sum of squares there.
    /// </summary>
    private double Correlation(float[] thumbnail)
    {
        var seen = MemoryMarshal.Cast<float, Vector<float>>(_seen);
        var inView = MemoryMarshal.Cast<float, Vector<float>>(_inView);
        var cells = MemoryMarshal.Cast<float, Vector<float>>(thumbnail);
        Vector<float> products = default, sums = default, squares = default;
        for (var i = 0; i < cells.Length; i++)
        {
            var shown = cells[i] * inView[i];
            products += seen[i] * cells[i];
            sums += shown;
            squares += shown * cells[i];
        }
        double sum = Vector.Sum(sums);
        var variance = Vector.Sum(squares) - sum * sum / _inViewCount;
        return _seenSquares <= 0 || variance <= 0 ? 0 : Vector.Sum(products) / Math.Sqrt(_seenSquares * variance);
    }

    /// <summary>The target's image on the grid, less its mean, so that sums over the grid stay small next to float precision.</summary>
    private float[] Thumbnail(ImageTarget target, Rect2d part)
    {
        if (part.Width < 1 || part.Height < 1)
        {
            var x0 = Math.Clamp((int)Math.Round(part.X * target.Width), 0, target.Width - 1);
            var y0 = Math.Clamp((int)Math.Round(part.Y * target.Height), 0, target.Height - 1);
            var x1 = Math.Clamp((int)Math.Round((part.X + part.Width) * target.Width), x0 + 1, target.Width);
            var y1 = Math.Clamp((int)Math.Round((part.Y + part.Height) * target.Height), y0 + 1, target.Height);
            using var region = new Mat(Decoded(target), new Rect(x0, y0, x1 - x0, y1 - y0));
            return Cells(region);
        }
        if (!_thumbnails.TryGetValue(target, out var thumbnail))
        {
            using var image = target.DecodeImage();
            thumbnail = Cells(image);
            _thumbnails[target] = thumbnail;
        }
        return thumbnail;
    }

    private static float[] Cells(Mat image)
    {
        using var small = new Mat();
        Cv2.Resize(image, small, new Size(Columns, Rows), 0, 0, InterpolationFlags.Area);
        small.GetArray(out byte[] bytes);
        var mean = (float)bytes.Average(b => b);
        return bytes.Select(b => b - mean).ToArray();
    }

    /// <summary>The page's grey image, kept decoded for the close-ups that follow; the last few pages only.</summary>
    private Mat Decoded(ImageTarget target)
    {
        if (!_decoded.TryGetValue(target, out var image))
        {
            if (_decoded.Count >= DecodedPages)
            {
                ForgetDecoded();
            }
            image = target.DecodeImage();
            _decoded[target] = image;
        }
        return image;
    }

    private static float Bilinear(Mat image, double x, double y)
    {
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, image.Width - 1);
        var y1 = Math.Min(y0 + 1, image.Height - 1);
        var fx = (float)(x - x0);
        var fy = (float)(y - y0);
        var top = image.At<byte>(y0, x0) * (1 - fx) + image.At<byte>(y0, x1) * fx;
        var bottom = image.At<byte>(y1, x0) * (1 - fx) + image.At<byte>(y1, x1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    private static Rect Bounds(Vector2[] corners, int width, int height)
    {
        if (corners.Any(c => !float.IsFinite(c.X) || !float.IsFinite(c.Y)))
        {
            return default;
        }
        var x0 = Math.Clamp((int)Math.Floor(corners.Min(c => c.X)), 0, width);
        var y0 = Math.Clamp((int)Math.Floor(corners.Min(c => c.Y)), 0, height);
        var x1 = Math.Clamp((int)Math.Ceiling(corners.Max(c => c.X)) + 1, 0, width);
        var y1 = Math.Clamp((int)Math.Ceiling(corners.Max(c => c.Y)) + 1, 0, height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
