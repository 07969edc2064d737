using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// The views of real photographs that a tracker finds hardest, made from opencv-doc's pictures: close-ups showing 3 to
/// 35 % of the page at 1.5 to 5 times the scale its target stores, and pages at 2 % of the frame pasted (seen at a slant)
/// into real page-less frames of opencv-doc's videos. The graffiti wall's views are cut from graf3.png through the
/// homography that comes with it; the other pictures are their own scene, brightened, blurred a little and given sensor noise, so that the frame never holds the target's own pixels.
/// </summary>
public static class CloseUpProbe
{
    /// <summary>A reported outline putting a point of the page further than this from its true place is a wrong outline.</summary>
    public const double WrongPixels = 25;

    private static readonly double[] Zooms = [1.5, 2, 3, 4, 5];
    private static readonly (double U, double V)[] Centres = [(0.35, 0.4), (0.65, 0.6)];
    private static readonly (int Width, int Height)[] SmallFrames = [(640, 480), (1280, 720), (1920, 1080)];
    private const double SmallShare = 0.02;
    private const double LeastShare = 0.03;
    private const double MostShare = 0.35;

    /// <summary>One view: the frame, the target it shows and where each page point (in the target image's pixels) lands in the frame.</summary>
    public sealed record View(string Name, string Target, Mat Frame, Mat TargetToFrame);

    public sealed record Score(int Views, int Found, int WithinFivePixels, int Wrong, IReadOnlyList<string> Lines);

    private static readonly (string Target, string Scene)[] Pictures =
    [
        ("graf1.png", "graf3.png"), ("leuvenA.jpg", "leuvenA.jpg"), ("box.png", "box.png"), ("building.jpg", "building.jpg"),
        ("fruits.jpg", "fruits.jpg"), ("starry_night.jpg", "starry_night.jpg"), ("baboon.jpg", "baboon.jpg"), ("home.jpg", "home.jpg"),
    ];

    /// <summary>Every view of the probe, made afresh; the caller disposes their frames.</summary>
    public static IEnumerable<View> Views()
    {
        var pageless = SmallFrames.Select(s => OpenCvSamples.PagelessFrames(s.Width, s.Height, perVideo: 4)).ToList();
        foreach (var (targetName, sceneName) in Pictures)
        {
            using var target = Cv2.ImRead(OpenCvSamples.PathOf(targetName), ImreadModes.Color);
            using var scene = SceneOf(target, targetName, sceneName, out var targetToScene);
            using (targetToScene)
            {
                var stored = (double)TargetFeatureExtractor.LongerSide / Math.Max(target.Width, target.Height);
                foreach (var zoom in Zooms)
                {
                    foreach (var (u, v) in Centres)
                    {
                        var view = CloseUp(target, scene, targetToScene, stored * zoom, u, v, targetName);
                        var share = VisibleShare(target, view.TargetToFrame, view.Frame.Size());
                        if (share is >= LeastShare and <= MostShare)
                        {
                            yield return view with { Name = $"{view.Name} {zoom}x {share:P0}" };
                        }
                        else
                        {
                            view.Frame.Dispose();
                            view.TargetToFrame.Dispose();
                        }
                    }
                }
                for (var s = 0; s < SmallFrames.Length; s++)
                {
                    var frames = pageless[s];
                    var background = frames[Array.IndexOf(Pictures, (targetName, sceneName)) % frames.Count];
                    yield return Small(target, scene, targetToScene, background, targetName);
                }
            }
        }
    }

    /// <summary>Runs each view through a fresh tracker holding only its target, up to <see cref="RealPair.FramesToFind"/> frames.</summary>
    public static Score Run()
    {
        var (views, found, within, wrong) = (0, 0, 0, 0);
        var lines = new List<string>();
        var databases = new Dictionary<string, TargetDatabase>();
        try
        {
            foreach (var view in Views())
            {
                using (view.Frame)
                using (view.TargetToFrame)
                {
                    if (!databases.TryGetValue(view.Target, out var database))
                    {
                        using var image = Cv2.ImRead(OpenCvSamples.PathOf(view.Target), ImreadModes.Color);
                        databases[view.Target] = database = new TargetDatabaseBuilder().Add(view.Target, image, 0.2f).Build(view.Target);
                    }
                    var error = WorstError(database, view);
                    views++;
                    found += error is null ? 0 : 1;
                    within += error is <= RealPair.AccuratePixels ? 1 : 0;
                    wrong += error is > WrongPixels ? 1 : 0;
                    lines.Add($"{view.Name}: {(error is { } e ? $"{e:F1} px" : "not found")}");
                }
            }
        }
        finally
        {
            foreach (var database in databases.Values)
            {
                database.Dispose();
            }
        }
        return new Score(views, found, within, wrong, lines);
    }

    private static double? WorstError(TargetDatabase database, View view)
    {
        using var tracker = new ImageTracker();
        tracker.Load(database);
        var frame = OpenCvSamples.Frame(view.Frame, TimeSpan.Zero);
        for (var i = 0; i < RealPair.FramesToFind; i++)
        {
            var result = tracker.Process(frame with { Timestamp = TimeSpan.FromSeconds(i / 30.0) }).Targets.FirstOrDefault(t => t.Status != TrackableStatus.NoPose);
            if (result is not null)
            {
                return PlacedPoints.WorstDistance(result, InteriorTruth(view));
            }
        }
        return null;
    }

    /// <summary>A 9x9 grid over the page inside its edges, the points that land in the frame, with their UVs.</summary>
    private static List<(Point2f Uv, Point2f Frame)> InteriorTruth(View view)
    {
        using var image = Cv2.ImRead(OpenCvSamples.PathOf(view.Target), ImreadModes.Unchanged);
        var uvs = Enumerable.Range(0, 81).Select(k => new Point2f(0.1f + 0.8f * (k % 9) / 8, 0.1f + 0.8f * (k / 9) / 8)).ToArray();
        var placed = Cv2.PerspectiveTransform(uvs.Select(p => new Point2f(p.X * image.Width, p.Y * image.Height)), view.TargetToFrame);
        return uvs.Zip(placed).Where(p => p.Second.X >= 0 && p.Second.Y >= 0 && p.Second.X <= view.Frame.Width - 1 && p.Second.Y <= view.Frame.Height - 1).ToList();
    }

    /// <summary>The scene photograph the target's views are cut from and the homography from the target's pixels to it.</summary>
    private static Mat SceneOf(Mat target, string targetName, string sceneName, out Mat targetToScene)
    {
        var scene = Cv2.ImRead(OpenCvSamples.PathOf(sceneName), ImreadModes.Color);
        if (targetName == "graf1.png")
        {
            using var file = new FileStorage(OpenCvSamples.PathOf("H1to3p.xml"), FileStorage.Modes.Read);
            targetToScene = file["H13"]!.ReadMat();
            return scene;
        }
        targetToScene = Mat.Eye(3, 3, MatType.CV_64FC1);
        using var lit = new Mat();
        scene.ConvertTo(lit, -1, 0.85, 25);
        using var noise = new Mat(scene.Size(), MatType.CV_16SC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(4));
        using var wide = new Mat();
        lit.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(scene, MatType.CV_8UC3);
        return scene;
    }

    /// <summary>The scene around the target's point (u, v), seen at <paramref name="scale"/> target pixels to frame pixels and turned a little, in a 640x480 frame.</summary>
    private static View CloseUp(Mat target, Mat scene, Mat targetToScene, double scale, double u, double v, string name)
    {
        var centre = new Point2f((float)(u * target.Width), (float)(v * target.Height));
        var local = LocalScale(targetToScene, centre);
        var atScene = Cv2.PerspectiveTransform([centre], targetToScene)[0];
        var k = scale / local;
        using var sceneToFrame = Similarity(k, 8 * Math.PI / 180, atScene, new Point2f(320, 240));
        var frame = new Mat();
        Cv2.WarpPerspective(scene, frame, sceneToFrame, new Size(640, 480), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(128));
        using var soft = frame.Clone();
        Cv2.GaussianBlur(soft, frame, new Size(0, 0), 0.7);
        return new View($"{name} ({u:F2},{v:F2})", name, frame, (sceneToFrame * targetToScene).ToMat());
    }

    /// <summary>The target's scene pasted at a slant into a page-less frame, its page covering <see cref="SmallShare"/> of it.</summary>
    private static View Small(Mat target, Mat scene, Mat targetToScene, CameraFrame background, string name)
    {
        var (w, h) = (background.Width, background.Height);
        var side = Math.Sqrt(SmallShare * w * h / (target.Width * (double)target.Height));
        var (pw, ph) = (target.Width * side, target.Height * side);
        var (cx, cy) = (0.4 * w, 0.55 * h);
        // A page seen from about 30 degrees off its normal: its far edge narrower, the quad's area about the share.
        var corners = new[]
        {
            new Point2f((float)(cx - 0.45 * pw), (float)(cy - 0.45 * ph)), new Point2f((float)(cx + 0.45 * pw), (float)(cy - 0.45 * ph)),
            new Point2f((float)(cx + 0.55 * pw), (float)(cy + 0.55 * ph)), new Point2f((float)(cx - 0.55 * pw), (float)(cy + 0.55 * ph)),
        };
        using var targetToFrameQuad = Cv2.GetPerspectiveTransform(
            [new Point2f(0, 0), new Point2f(target.Width, 0), new Point2f(target.Width, target.Height), new Point2f(0, target.Height)], corners);
        using var sceneToTarget = targetToScene.Inv();
        var sceneToFrame = targetToFrameQuad * sceneToTarget;
        using var sceneToFrameMat = sceneToFrame.ToMat();
        using var bgr = Mat.FromPixelData(h, w, MatType.CV_8UC3, background.Pixels);
        var frame = bgr.Clone();
        using var warped = new Mat();
        Cv2.WarpPerspective(scene, warped, sceneToFrameMat, new Size(w, h), InterpolationFlags.Area);
        using var mask = new Mat(new Size(w, h), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(255));
        warped.CopyTo(frame, mask);
        return new View($"{name} 2% of {w}x{h}", name, frame, targetToFrameQuad.Clone());
    }

    private static Mat Similarity(double scale, double angle, Point2f from, Point2f to)
    {
        var (c, s) = (scale * Math.Cos(angle), scale * Math.Sin(angle));
        var m = new Mat(3, 3, MatType.CV_64FC1);
        m.Set(0, 0, c); m.Set(0, 1, -s); m.Set(0, 2, to.X - (c * from.X - s * from.Y));
        m.Set(1, 0, s); m.Set(1, 1, c); m.Set(1, 2, to.Y - (s * from.X + c * from.Y));
        m.Set(2, 0, 0.0); m.Set(2, 1, 0.0); m.Set(2, 2, 1.0);
        return m;
    }

    /// <summary>How much the homography enlarges lengths near a point: the square root of the area it maps a small square to.</summary>
    private static double LocalScale(Mat h, Point2f at)
    {
        const float d = 1;
        var p = Cv2.PerspectiveTransform([at, new Point2f(at.X + d, at.Y), new Point2f(at.X, at.Y + d)], h);
        var (ax, ay, bx, by) = (p[1].X - p[0].X, p[1].Y - p[0].Y, p[2].X - p[0].X, p[2].Y - p[0].Y);
        return Math.Sqrt(Math.Abs(ax * by - ay * bx)) / d;
    }

    /// <summary>The share of the page that lands inside the frame, sampled on a grid.</summary>
    private static double VisibleShare(Mat target, Mat targetToFrame, Size frame)
    {
        const int steps = 40;
        var grid = Enumerable.Range(0, steps * steps).Select(k => new Point2f((k % steps + 0.5f) * target.Width / steps, (k / steps + 0.5f) * target.Height / steps));
        var placed = Cv2.PerspectiveTransform(grid, targetToFrame);
        return placed.Count(p => p.X >= 0 && p.Y >= 0 && p.X < frame.Width && p.Y < frame.Height) / (double)(steps * steps);
    }
}
