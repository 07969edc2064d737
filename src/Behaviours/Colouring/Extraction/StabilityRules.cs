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

    /// <summary>The angle in degrees between the page's normal and the direction back towards the camera.</summary>
    public static float FacingAngle(Vector3 pageNormal, Vector3 cameraForward)
    {
        var cos = Vector3.Dot(Vector3.Normalize(pageNormal), Vector3.Normalize(-cameraForward));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    public static bool Faces(Vector3 pageNormal, Vector3 cameraForward, float maxFacingAngle) => FacingAngle(pageNormal, cameraForward) < maxFacingAngle;
}
