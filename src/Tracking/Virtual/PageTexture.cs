using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>A page's printed image with its mipmaps, so that a far page is drawn from a level near its on-screen size.</summary>
internal sealed class PageTexture : IDisposable
{
    /// <summary>
    /// The longest side a page is drawn from: twice the widest camera frame, so a close-up stays sharp, while a page
    /// of 4096 pixels does not hold 50 MB of colour and mipmaps on the desk.
    /// </summary>
    public const int MaxSide = 2560;

    private Mat _image;

    // The image is its owner's (a page-art cache) until the first paint, which makes a copy of its own to change.
    private bool _borrowed;

    // Levels 1 and on; level 0 is the image itself, which painting changes in place.
    private readonly List<Mat> _levels = [];
    private bool _dirty = true;

    /// <param name="kept">the owner keeps the image alive and unchanged while this texture lives, so that a BGR image of
    /// at most <see cref="MaxSide"/> is drawn from as it is (the tower's four pages are 12 MB of colour)</param>
    public PageTexture(Mat image, bool kept = false)
    {
        if (image.Empty() || image.Depth() != MatType.CV_8U)
        {
            throw new ArgumentException("page images must be non-empty 8-bit images");
        }
        _borrowed = kept && image.Channels() == 3 && Math.Max(image.Width, image.Height) <= MaxSide;
        _image = _borrowed ? image : Fitted(Cameras.ImageChannels.ToBgr(image));
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    /// <summary>Level 0 is the image itself; level l has pixels 2^l times larger, aligned so that x0 = 2^l * xl.</summary>
    public Mat Level(int level)
    {
        if (_dirty)
        {
            Rebuild();
        }
        var clamped = Math.Clamp(level, 0, LevelCount - 1);
        return clamped == 0 ? _image : _levels[clamped - 1];
    }

    public int LevelCount => Math.Max(1, (int)Math.Log2(Math.Min(Width, Height) / 16.0) + 1);

    /// <summary>Colours a round spot the way a felt pen does: the ink darkens what is printed below it.</summary>
    public void Paint(float u, float v, float radiusUv, Rgb24 colour)
    {
        var centre = Geometry.TargetGeometry.PixelFromUv(new System.Numerics.Vector2(u, v), Width, Height);
        var radius = Math.Max(1, radiusUv * Width);
        var box = new Rect((int)Math.Floor(centre.X - radius), (int)Math.Floor(centre.Y - radius), (int)Math.Ceiling(radius * 2) + 2, (int)Math.Ceiling(radius * 2) + 2)
            .Intersect(new Rect(0, 0, Width, Height));
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }
        if (_borrowed)
        {
            _image = _image.Clone();
            _borrowed = false;
        }
        using var region = new Mat(_image, box);
        using var mask = new Mat(box.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.Circle(mask, new Point(centre.X - box.X, centre.Y - box.Y), (int)Math.Round(radius), Scalar.All(255), -1, LineTypes.AntiAlias);
        using var inked = new Mat();
        Cv2.Multiply(region, new Scalar(colour.B, colour.G, colour.R), inked, 1 / 255.0);
        inked.CopyTo(region, mask);
        _dirty = true;
    }

    public void Dispose()
    {
        DisposeLevels();
        if (!_borrowed)
        {
            _image.Dispose();
        }
    }

    private static Mat Fitted(Mat image)
    {
        var longest = Math.Max(image.Width, image.Height);
        if (longest <= MaxSide)
        {
            return image;
        }
        var scale = (double)MaxSide / longest;
        var fitted = new Mat();
        Cv2.Resize(image, fitted, new Size(Math.Max(1, (int)Math.Round(image.Width * scale)), Math.Max(1, (int)Math.Round(image.Height * scale))), 0, 0, InterpolationFlags.Area);
        image.Dispose();
        return fitted;
    }

    private void Rebuild()
    {
        DisposeLevels();
        for (var l = 1; l < LevelCount; l++)
        {
            var next = new Mat();
            Cv2.PyrDown(l == 1 ? _image : _levels[l - 2], next);
            _levels.Add(next);
        }
        _dirty = false;
    }

    private void DisposeLevels()
    {
        foreach (var level in _levels)
        {
            level.Dispose();
        }
        _levels.Clear();
    }
}
