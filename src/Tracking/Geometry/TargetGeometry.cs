using System.Numerics;

namespace Trailbook.Tracking.Geometry;

/// <summary>
/// Where the points of a page lie, in page UV (u right, v down from the top-left corner, both 0..1) and in metres.
/// The OpenCV target frame: origin at the page centre, x along the width (right), y along the height (down the page),
/// z into the page, away from a viewer looking at its printed side. For the engine's y-up frame see <see cref="YUpConvention"/>.
/// </summary>
public static class TargetGeometry
{
    /// <summary>Page corners in UV, in the order every corner array uses: top-left, top-right, bottom-right, bottom-left.</summary>
    public static readonly Vector2[] CornerUvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    public static Vector3 PointFromUv(Vector2 uv, float widthMetres, float heightMetres) =>
        new((uv.X - 0.5f) * widthMetres, (uv.Y - 0.5f) * heightMetres, 0);

    /// <summary>Pixel position in an image of the page for a UV, pixel centres at integers (so the page edge is at -0.5).</summary>
    public static Vector2 PixelFromUv(Vector2 uv, int imageWidth, int imageHeight) =>
        new(uv.X * imageWidth - 0.5f, uv.Y * imageHeight - 0.5f);
}
