using System.Numerics;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// A hand resting on a page: a palm and four fingers, placed in the page's UV (v from the top),
/// <paramref name="Size"/> being the palm's width as a fraction of the page width.
/// </summary>
public sealed record HandOccluder(string Page, Vector2 CentreUv, float Size, float AngleDegrees = 0)
{
    /// <summary>The outline in page UV, for a page of the given aspect (height / width).</summary>
    public Vector2[] OutlineUv(float pageAspect)
    {
        var points = new List<Vector2>();
        const int palmSteps = 24;
        for (var i = 0; i <= palmSteps; i++)
        {
            // Lower half-ellipse of the palm, from the thumb side round to the little finger.
            var a = MathF.PI * i / palmSteps;
            points.Add(new Vector2(-0.5f * MathF.Cos(a), 0.25f + 0.45f * MathF.Sin(a)));
        }
        float[] fingerLengths = [0.55f, 0.7f, 0.65f, 0.5f];
        for (var f = fingerLengths.Length - 1; f >= 0; f--)
        {
            var left = -0.5f + f * 0.25f;
            var right = left + 0.22f;
            var tip = -fingerLengths[f];
            points.Add(new Vector2(right, 0.0f));
            points.Add(new Vector2(right, tip + 0.06f));
            points.Add(new Vector2((left + right) / 2, tip));
            points.Add(new Vector2(left, tip + 0.06f));
            points.Add(new Vector2(left, 0.0f));
        }
        var turn = AngleDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        return points.Select(p =>
        {
            var r = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) * Size;
            return CentreUv + new Vector2(r.X, r.Y / pageAspect);
        }).ToArray();
    }
}
