using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// How far a reported outline lies from the page's true one, over the part of either that shows in the frame: a grid of
/// page points (corners included) is placed by both, and the largest gap among the points that land in view counts.
/// Points of a close-up that fall outside the frame are not judged, since nobody sees them.
/// </summary>
public static class OutlineError
{
    private const int Steps = 10;

    public static double Pixels(TargetResult reported, PageTruth truth, int width, int height, CameraIntrinsics intrinsics)
    {
        var placed = Placement(reported);
        var worst = 0.0;
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps; j++)
            {
                var uv = new Vector2(j / (float)Steps, i / (float)Steps);
                var point = TargetGeometry.PointFromUv(uv, reported.WidthMetres, reported.HeightMetres);
                var real = truth.InFront ? intrinsics.Project(truth.CameraFromTarget.Transform(point)) : null;
                var said = placed(uv) ?? intrinsics.Project(reported.CameraFromTarget.Transform(point));
                var shown = InView(real, width, height) || InView(said, width, height);
                if (!shown)
                {
                    continue;
                }
                worst = real is { } r && said is { } s ? Math.Max(worst, Vector2.Distance(r, s)) : double.PositiveInfinity;
            }
        }
        return worst;
    }

    /// <summary>Page UV to frame pixels through the reported corners, which is what the outline is; null when a corner is unknown.</summary>
    private static Func<Vector2, Vector2?> Placement(TargetResult reported)
    {
        if (reported.Corners.Length != 4 || reported.Corners.Any(c => !float.IsFinite(c.X) || !float.IsFinite(c.Y)))
        {
            return _ => null;
        }
        using var h = Cv2.GetPerspectiveTransform(
            TargetGeometry.CornerUvs.Select(c => new Point2f(c.X, c.Y)),
            reported.Corners.Select(c => new Point2f(c.X, c.Y)));
        var m = new double[3, 3];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r, c] = h.At<double>(r, c);
            }
        }
        return uv =>
        {
            var w = m[2, 0] * uv.X + m[2, 1] * uv.Y + m[2, 2];
            return w <= 1e-9 ? null : new Vector2((float)((m[0, 0] * uv.X + m[0, 1] * uv.Y + m[0, 2]) / w), (float)((m[1, 0] * uv.X + m[1, 1] * uv.Y + m[1, 2]) / w));
        };
    }

    private static bool InView(Vector2? p, int width, int height) => p is { } v && v.X >= 0 && v.Y >= 0 && v.X <= width - 1 && v.Y <= height - 1;
}
