using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours;

/// <summary>
/// Finds where a label goes so that it covers none already placed: where it wants to be if that is free, else the
/// nearest free place a whole step above or below it (up first) that stays inside the bounds.
/// </summary>
public static class LabelSpacing
{
    private const int MostSteps = 8;

    /// <summary>The vertical shift for <paramref name="wanted"/>, in steps of its height and <paramref name="gap"/>; 0 when no shift frees it.</summary>
    public static float Shift(RectF wanted, IReadOnlyList<RectF> taken, RectF bounds, float gap)
    {
        var step = wanted.Height + gap;
        for (var i = 0; i <= 2 * MostSteps; i++)
        {
            var shift = (i + 1) / 2 * step * (i % 2 == 1 ? 1 : -1);
            var candidate = wanted with { Y = wanted.Y + shift };
            var inside = i == 0 || (candidate.Y >= bounds.Y && candidate.YMax <= bounds.YMax);
            if (inside && !OverlapsAny(taken, candidate))
            {
                return shift;
            }
        }
        return 0;
    }

    // An index loop rather than LINQ: every map label asks this once a frame, and it should allocate nothing.
    private static bool OverlapsAny(IReadOnlyList<RectF> taken, RectF candidate)
    {
        for (var i = 0; i < taken.Count; i++)
        {
            if (Overlap(taken[i], candidate))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
