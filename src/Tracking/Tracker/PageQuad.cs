using System.Numerics;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>A target's outline in the camera image from its homography, and the checks that a found outline is a plausible page.</summary>
internal static class PageQuad
{
    private const double MinArea = 400;
    private const double MaxSideRatio = 12;

    /// <summary>Image corners (top-left, top-right, bottom-right, bottom-left) of the page edges, target pixel centres at integers.</summary>
    public static Vector2[] Corners(double[,] targetToImage, ImageTarget target)
    {
        var w = target.Width;
        var h = target.Height;
        return TargetGeometry.CornerUvs
            .Select(uv => TargetGeometry.PixelFromUv(uv, w, h))
            .Select(p => Mat3.Apply(targetToImage, p.X, p.Y))
            .ToArray();
    }

    /// <summary>How far the page's corners lie apart under two homographies: the largest corner's distance, in image pixels.</summary>
    public static float CornerShift(double[,] a, double[,] b, ImageTarget target) =>
        Corners(a, target).Zip(Corners(b, target)).Max(c => Vector2.Distance(c.First, c.Second));

    /// <summary>Convex, turning the same way as the page (not mirrored), not tiny, no side collapsed, no corner at infinity.</summary>
    public static bool IsPlausible(double[,] targetToImage, ImageTarget target)
    {
        var w = target.Width;
        var h = target.Height;
        var corners = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = TargetGeometry.PixelFromUv(TargetGeometry.CornerUvs[i], w, h);
            if (!Mat3.TryApply(targetToImage, p.X, p.Y, out corners[i]) || !float.IsFinite(corners[i].X) || !float.IsFinite(corners[i].Y))
            {
                return false;
            }
        }
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var c = corners[(i + 2) % 4];
            // Image y points down, so a page seen from its printed side turns clockwise on screen: positive cross products.
            if (Cross(b - a, c - b) <= 0)
            {
                return false;
            }
        }
        var sides = Enumerable.Range(0, 4).Select(i => Vector2.Distance(corners[i], corners[(i + 1) % 4])).ToArray();
        return Area(corners) >= MinArea && sides.Min() > 4 && sides.Max() / sides.Min() < MaxSideRatio;
    }

    /// <summary>The share of the outline's area that lies inside a width x height image; none when a corner is behind the camera.</summary>
    public static double VisibleShare(Vector2[] corners, int width, int height)
    {
        if (corners.Any(c => !float.IsFinite(c.X) || !float.IsFinite(c.Y)))
        {
            return 0;
        }
        var polygon = corners.ToList();
        polygon = Clip(polygon, p => p.X, 0, keepAbove: true);
        polygon = Clip(polygon, p => p.X, width, keepAbove: false);
        polygon = Clip(polygon, p => p.Y, 0, keepAbove: true);
        polygon = Clip(polygon, p => p.Y, height, keepAbove: false);
        var total = Area(corners);
        return polygon.Count < 3 || total <= 0 ? 0 : Area(polygon.ToArray()) / total;
    }

    public static double Area(Vector2[] corners)
    {
        double area = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            area += Cross(corners[i], corners[(i + 1) % corners.Length]);
        }
        return Math.Abs(area) / 2;
    }

    private static List<Vector2> Clip(List<Vector2> polygon, Func<Vector2, float> axis, float limit, bool keepAbove)
    {
        var kept = new List<Vector2>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var aIn = keepAbove ? axis(a) >= limit : axis(a) <= limit;
            var bIn = keepAbove ? axis(b) >= limit : axis(b) <= limit;
            if (aIn)
            {
                kept.Add(a);
            }
            if (aIn != bIn)
            {
                kept.Add(Vector2.Lerp(a, b, (limit - axis(a)) / (axis(b) - axis(a))));
            }
        }
        return kept;
    }

    private static double Cross(Vector2 a, Vector2 b) => (double)a.X * b.Y - (double)a.Y * b.X;
}
