using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.TestBed;

/// <summary>How far points of a page, given in page UV (0 to 1 from the top left), lie from their true places where a reported outline puts them.</summary>
public static class PlacedPoints
{
    public static double WorstDistance(TargetResult reported, IEnumerable<(Point2f Uv, Point2f Frame)> truth)
    {
        var points = truth.ToList();
        if (points.Count == 0)
        {
            return 0;
        }
        using var placed = Cv2.GetPerspectiveTransform(
            TargetGeometry.CornerUvs.Select(c => new Point2f(c.X, c.Y)),
            reported.Corners.Select(c => new Point2f(c.X, c.Y)));
        var said = Cv2.PerspectiveTransform(points.Select(p => p.Uv), placed);
        return said.Zip(points, (at, p) => at.DistanceTo(p.Frame)).Max();
    }
}
