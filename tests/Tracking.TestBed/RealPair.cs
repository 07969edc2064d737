using OpenCvSharp;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// A real photograph of a planar object (the target) and a real photograph of a scene holding it, with points whose
/// true places in the scene are known: from the homography shipped with the pair, or marked by hand.
/// </summary>
/// <param name="Truth">points of the target image (its pixels) and where they truly are in the scene</param>
public sealed record RealPair(string Name, string Target, string Scene, IReadOnlyList<(Point2f Target, Point2f Scene)> Truth)
{
    /// <summary>Frames of the scene given to a fresh tracker before it must have found the target: the search's promise.</summary>
    public const int FramesToFind = 3;

    public const double AccuratePixels = 5;

    /// <summary>opencv-doc's pairs: the graffiti wall seen from 40 degrees further round, and the biscuit box among other boxes, half hidden.</summary>
    public static IReadOnlyList<RealPair> OpenCvDoc() => [Graffiti(), Box()];

    /// <summary>graf1.png to graf3.png, scored on a grid of wall points through the homography H1to3p.xml that comes with them.</summary>
    public static RealPair Graffiti()
    {
        using var file = new FileStorage(OpenCvSamples.PathOf("H1to3p.xml"), FileStorage.Modes.Read);
        using var truth = file["H13"]!.ReadMat();
        var grid = Enumerable.Range(0, 81).Select(k => new Point2f(799f * (k % 9) / 8, 639f * (k / 9) / 8)).ToArray();
        var seen = Cv2.PerspectiveTransform(grid, truth);
        var points = grid.Zip(seen).Where(p => p.Second.X >= 0 && p.Second.Y >= 0 && p.Second.X <= 799 && p.Second.Y <= 639).ToList();
        return new RealPair("graf", "graf1.png", "graf3.png", points);
    }

    /// <summary>
    /// box.png in box_in_scene.png, scored on four points marked by hand on both photographs (to about a pixel): the
    /// box's top left corner and three corners of its photograph of biscuits. The box's right end is hidden behind another.
    /// </summary>
    public static RealPair Box() => new("box", "box.png", "box_in_scene.png",
    [
        (new Point2f(2, 2), new Point2f(116.5f, 162.5f)),
        (new Point2f(141.5f, 20), new Point2f(185.5f, 176.5f)),
        (new Point2f(141.5f, 203), new Point2f(166.5f, 270.5f)),
        (new Point2f(280, 203), new Point2f(243, 281)),
    ]);

    /// <summary>The target's photograph as a one-page database.</summary>
    public TargetDatabase Database()
    {
        using var target = Cv2.ImRead(OpenCvSamples.PathOf(Target), ImreadModes.Color);
        return new TargetDatabaseBuilder().Add(Name, target, 0.2f).Build(Name);
    }

    /// <summary>
    /// Plays the scene to a tracker holding only this target, up to <see cref="FramesToFind"/> frames; the worst
    /// distance of the truth's points from where the reported outline puts them, or null when the target was not found.
    /// </summary>
    public double? WorstError()
    {
        using var target = Cv2.ImRead(OpenCvSamples.PathOf(Target), ImreadModes.Color);
        using var scene = Cv2.ImRead(OpenCvSamples.PathOf(Scene), ImreadModes.Color);
        return WorstError(scene, Uvs(target.Width, target.Height));
    }

    /// <summary>The same for another view of the scene, with its truth in page UV; <paramref name="others"/> are loaded beside the target.</summary>
    public double? WorstError(Mat scene, IEnumerable<(Point2f Uv, Point2f Scene)> truth, params TargetDatabase[] others)
    {
        using var database = Database();
        using var tracker = new ImageTracker();
        tracker.Load(database);
        Array.ForEach(others, tracker.Load);
        var frame = OpenCvSamples.Frame(scene, TimeSpan.Zero);
        for (var i = 0; i < FramesToFind; i++)
        {
            var result = tracker.Process(frame with { Timestamp = TimeSpan.FromSeconds(i / 30.0) }).Targets.FirstOrDefault(t => t.Status != TrackableStatus.NoPose);
            if (result is not null)
            {
                return PlacedPoints.WorstDistance(result, truth);
            }
        }
        return null;
    }

    /// <summary>
    /// The scene as a phone held closer would show it: the part of the scene photograph around (<paramref name="u"/>,
    /// <paramref name="v"/>) a <paramref name="zoom"/>th of its size, enlarged to 640x480, with the truth's points in view
    /// carried along.
    /// </summary>
    public (Mat Frame, List<(Point2f Uv, Point2f Scene)> Truth) CloseUp(double zoom, double u, double v)
    {
        using var scene = Cv2.ImRead(OpenCvSamples.PathOf(Scene), ImreadModes.Color);
        using var target = Cv2.ImRead(OpenCvSamples.PathOf(Target), ImreadModes.Unchanged);
        var (width, height) = ((int)(scene.Width / zoom), (int)(scene.Width * 0.75 / zoom));
        var x = (int)Math.Clamp(u * scene.Width - width / 2.0, 0, scene.Width - width);
        var y = (int)Math.Clamp(v * scene.Height - height / 2.0, 0, scene.Height - height);
        var frame = new Mat();
        using (var part = new Mat(scene, new Rect(x, y, width, height)))
        {
            Cv2.Resize(part, frame, new Size(640, 480), 0, 0, InterpolationFlags.Linear);
        }
        var (sx, sy) = (640.0 / width, 480.0 / height);
        var truth = Uvs(target.Width, target.Height)
            .Select(t => (t.Uv, new Point2f((float)((t.Scene.X - x) * sx), (float)((t.Scene.Y - y) * sy))))
            .Where(t => t.Item2.X >= 0 && t.Item2.Y >= 0 && t.Item2.X <= 639 && t.Item2.Y <= 479)
            .ToList();
        return (frame, truth);
    }

    /// <summary>The truth with its target points in page UV, for a target image of the given size.</summary>
    public IEnumerable<(Point2f Uv, Point2f Scene)> Uvs(int width, int height) =>
        Truth.Select(t => (new Point2f(t.Target.X / width, t.Target.Y / height), t.Scene));
}
