using OpenCvSharp;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// A video made from opencv-doc's real photographs, as a visitor's camera might film them: the graffiti and the box
/// photographs moved through perspective warps, smeared by motion, dimmed and brightened, over real page-less footage,
/// the real scene photographs themselves, and cuts to footage with no page. Every frame keeps its truth: which page
/// shows, and where points of it truly are. Disposing it frees the frames.
/// </summary>
public sealed class PairVideo : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;
    public const double FramesPerSecond = 30;

    private PairVideo(List<Mat> frames, List<FrameTruth> truth)
    {
        Frames = frames;
        Truth = truth;
    }

    /// <summary>The frames as drawn, before the video's compression.</summary>
    public List<Mat> Frames { get; }

    public List<FrameTruth> Truth { get; }

    /// <summary>The page a frame shows (null for none) and points of it (page UV) with their true places in the frame.</summary>
    public sealed record FrameTruth(string? Page, IReadOnlyList<(Point2f Uv, Point2f Frame)> Points);

    public static PairVideo Make()
    {
        var pairs = RealPair.OpenCvDoc().ToDictionary(p => p.Name);
        var pageless = OpenCvSamples.PagelessFrames(Width, Height, 40).Select(ToMat).ToList();
        var video = new PairVideo([], []);
        try
        {
            video.Fill(pairs, pageless);
        }
        catch
        {
            video.Dispose();
            throw;
        }
        finally
        {
            pageless.ForEach(frame => frame.Dispose());
        }
        return video;
    }

    public void Dispose()
    {
        Frames.ForEach(frame => frame.Dispose());
        Frames.Clear();
    }

    private void Fill(Dictionary<string, RealPair> pairs, List<Mat> pageless)
    {
        var graf = pairs["graf"];
        var box = pairs["box"];
        using var grafImage = Cv2.ImRead(OpenCvSamples.PathOf(graf.Target), ImreadModes.Color);
        using var boxImage = Cv2.ImRead(OpenCvSamples.PathOf(box.Target), ImreadModes.Color);
        var background = 0;
        Mat Behind() => pageless[background++ % pageless.Count];

        Pageless(pageless.Take(10));
        Scene(graf, 8);
        Warped(graf.Name, grafImage, 40, Behind, Sway(0.55, 0.15, 0.2), 0, 1);
        Pageless(pageless.Skip(10).Take(10));
        Warped(box.Name, boxImage, 40, Behind, Sway(0.5, 0.25, 0.3), 0, 1);
        Scene(box, 8);
        Pageless(pageless.Skip(20).Take(8));
        Warped(graf.Name, grafImage, 30, Behind, Sway(0.5, 0.1, 0.25), 2, 1);
        Warped(graf.Name, grafImage, 30, Behind, Sway(0.6, 0.2, 0.1), 0, 0.45);
        Pageless(pageless.Skip(28).Take(8));
        Warped(box.Name, boxImage, 30, Behind, Sway(0.55, 0.2, 0.2), 1.5, 1.6);
        Pageless(pageless.Skip(36).Take(4));
    }

    /// <summary>Writes the frames as MJPG in AVI, what OpenCV plays back here.</summary>
    public void Write(string path)
    {
        using var writer = new VideoWriter(path, FourCC.MJPG, FramesPerSecond, new Size(Width, Height));
        foreach (var frame in Frames)
        {
            writer.Write(frame);
        }
    }

    private static Mat ToMat(Cameras.CameraFrame frame) => Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Pixels).Clone();

    private void Pageless(IEnumerable<Mat> frames)
    {
        foreach (var frame in frames)
        {
            Frames.Add(frame.Clone());
            Truth.Add(new FrameTruth(null, []));
        }
    }

    /// <summary>The pair's real scene photograph, scaled to cover the frame, held for some frames.</summary>
    private void Scene(RealPair pair, int frames)
    {
        using var scene = Cv2.ImRead(OpenCvSamples.PathOf(pair.Scene), ImreadModes.Color);
        using var target = Cv2.ImRead(OpenCvSamples.PathOf(pair.Target), ImreadModes.Unchanged);
        var scale = Math.Max((double)Width / scene.Width, (double)Height / scene.Height);
        var (dx, dy) = ((Width - scene.Width * scale) / 2, (Height - scene.Height * scale) / 2);
        using var filled = OpenCvSamples.Fill(scene, Width, Height);
        var points = pair.Uvs(target.Width, target.Height).Select(t => (t.Uv, new Point2f((float)(t.Scene.X * scale + dx), (float)(t.Scene.Y * scale + dy))))
            .Where(p => InFrame(p.Item2)).ToList();
        for (var i = 0; i < frames; i++)
        {
            Frames.Add(filled.Clone());
            Truth.Add(new FrameTruth(pair.Name, points));
        }
    }

    /// <summary>
    /// The target photograph laid into real footage through a homography that changes each frame, smeared along its
    /// path over <paramref name="smear"/> frames' worth of motion (an open shutter, centred on the frame's own place, so
    /// the truth is the middle) and its light scaled by <paramref name="gain"/>.
    /// </summary>
    private void Warped(string page, Mat target, int frames, Func<Mat> behind, Func<double, Point2f[]> corners, double smear, double gain)
    {
        var source = new[] { new Point2f(0, 0), new Point2f(target.Width, 0), new Point2f(target.Width, target.Height), new Point2f(0, target.Height) };
        using var lit = new Mat();
        target.ConvertTo(lit, -1, gain, 0);
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / frames;
            using var h = Cv2.GetPerspectiveTransform(source, corners(t));
            var frame = behind().Clone();
            if (smear > 0)
            {
                using var sum = new Mat(frame.Size(), MatType.CV_32FC3, Scalar.All(0));
                const int samples = 9;
                for (var s = 0; s < samples; s++)
                {
                    using var at = Cv2.GetPerspectiveTransform(source, corners(t + smear * ((s + 0.5) / samples - 0.5) / frames));
                    using var layer = Lay(frame, lit, at);
                    Cv2.Accumulate(layer, sum, null!);
                }
                sum.ConvertTo(frame, MatType.CV_8UC3, 1.0 / samples);
            }
            else
            {
                using var layer = Lay(frame, lit, h);
                layer.CopyTo(frame);
            }
            Frames.Add(frame);
            var grid = Enumerable.Range(0, 25).Select(k => new Point2f((k % 5) / 4f, (k / 5) / 4f)).ToArray();
            var placed = Cv2.PerspectiveTransform(grid.Select(p => new Point2f(p.X * target.Width, p.Y * target.Height)), h);
            Truth.Add(new FrameTruth(page, grid.Zip(placed).Where(p => InFrame(p.Second)).ToList()));
        }
    }

    /// <summary>The page drawn over the background through the homography.</summary>
    private static Mat Lay(Mat background, Mat page, Mat h)
    {
        var layer = background.Clone();
        using var mask = new Mat(page.Size(), MatType.CV_8UC1, Scalar.All(255));
        using var warped = new Mat();
        using var warpedMask = new Mat();
        Cv2.WarpPerspective(page, warped, h, layer.Size(), InterpolationFlags.Linear);
        Cv2.WarpPerspective(mask, warpedMask, h, layer.Size(), InterpolationFlags.Nearest);
        warped.CopyTo(layer, warpedMask);
        return layer;
    }

    /// <summary>
    /// Corners of a page filling <paramref name="size"/> of the frame's height, its far edge narrowed by
    /// <paramref name="tilt"/> (a perspective view) and drifting and turning by <paramref name="sway"/> over the shot.
    /// </summary>
    private static Func<double, Point2f[]> Sway(double size, double tilt, double sway) => t =>
    {
        var angle = sway * Math.Sin(2 * Math.PI * t);
        var (cx, cy) = (Width / 2 + sway * 120 * Math.Cos(2 * Math.PI * t), Height / 2 + sway * 60 * Math.Sin(4 * Math.PI * t));
        var half = size * Height / 2;
        var near = half * 1.3;
        var far = near * (1 - tilt);
        var local = new[] { (-far, -half), (far, -half), (near, half), (-near, half) };
        return local.Select(p => new Point2f(
            (float)(cx + p.Item1 * Math.Cos(angle) - p.Item2 * Math.Sin(angle)),
            (float)(cy + p.Item1 * Math.Sin(angle) + p.Item2 * Math.Cos(angle)))).ToArray();
    };

    private static bool InFrame(Point2f p) => p.X >= 0 && p.Y >= 0 && p.X <= Width - 1 && p.Y <= Height - 1;
}
