/*
 * Turns a tween's progress into a share of the way by one formula per ease. Evaluate clamps first,
 * so the helpers for the cubic, elastic and bounce shapes only see progress within 0..1.
 */
namespace Trailbook.Engine.Tweens;

/// <summary>The ease curves: progress 0..1 in, share of the way out (elastic and back curves overshoot).</summary>
public static class EaseCurves
{
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // In-out curves switch formula at 0.5, where both halves give 0.5. OutBack peaks near 1.1
        // at about t = 0.58. InElastic is OutElastic mirrored, so it dips below 0.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Cube(1 - t),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - 4 * Cube(1 - t),
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => (1 - MathF.Cos(t * MathF.PI)) / 2,
            Ease.OutBack => 1 + 2.70158f * Cube(t - 1) + 1.70158f * (t - 1) * (t - 1),
            Ease.OutBounce => Bounce(t),
            Ease.InElastic => 1 - OutElastic(1 - t),
            Ease.OutElastic => OutElastic(t),
            _ => t,
        };
    }

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// The ends are returned as they are because the formula misses 1: at t = 1 it gives about
    /// 1.0005.
    /// </summary>
    private static float OutElastic(float t) =>
        t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t - ElasticPeriod / 4) * (2 * MathF.PI) / ElasticPeriod) + 1;

    /// <summary>
    /// Four parabolas that meet at 1: at t = 1/d the first gives 7.5625 / 2.75² = 1, and the second
    /// 0.25 + 0.75 = 1.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
