using System.Numerics;

namespace Trailbook.Colouring.Extraction;

/// <summary>When a page counts as held steady for extraction: inside the guide rectangle and facing the camera.</summary>
public static class StabilityRules
{
    /// <summary>
    /// Every viewport point within the rectangle (x, y, width, height), its edges included. A point
    /// that is not a number (a corner behind the camera) is not inside.
    /// </summary>
    public static bool Inside(ReadOnlySpan<Vector2> viewportPoints, Vector4 rectangle)
    {
        foreach (var p in viewportPoints)
        {
            var within = p.X >= rectangle.X && p.X <= rectangle.X + rectangle.Z && p.Y >= rectangle.Y && p.Y <= rectangle.Y + rectangle.W;
            if (!within)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// How a page's corners (viewport points) sit for extraction: too close when they span more than the rectangle
    /// (or one lies behind the camera), off centre when they would fit but leave it, too far when the page spans less
    /// than <paramref name="minimumFill"/> of the view both ways, else it fits.
    /// </summary>
    public static PageFit Fit(ReadOnlySpan<Vector2> viewportPoints, Vector4 rectangle, float minimumFill)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var p in viewportPoints)
        {
            if (float.IsNaN(p.X) || float.IsNaN(p.Y))
            {
                return PageFit.TooClose;
            }
            (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        }
        var span = max - min;
        if (span.X > rectangle.Z || span.Y > rectangle.W)
        {
            return PageFit.TooClose;
        }
        if (!Inside(viewportPoints, rectangle))
        {
            return PageFit.OffCentre;
        }
        return Math.Max(span.X, span.Y) < minimumFill ? PageFit.TooFar : PageFit.Fits;
    }

    /// <summary>The angle in degrees between the page's normal and the direction back towards the camera.</summary>
    public static float FacingAngle(Vector3 pageNormal, Vector3 cameraForward)
    {
        var cos = Vector3.Dot(Vector3.Normalize(pageNormal), Vector3.Normalize(-cameraForward));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    public static bool Faces(Vector3 pageNormal, Vector3 cameraForward, float maxFacingAngle) => FacingAngle(pageNormal, cameraForward) < maxFacingAngle;
}
