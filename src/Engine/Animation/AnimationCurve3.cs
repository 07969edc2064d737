using System.Numerics;

namespace Trailbook.Engine.Animation;

/// <summary>A vector over time, linear between keys, held flat before the first and after the last.</summary>
public sealed class AnimationCurve3
{
    public AnimationCurve3(string path, AnimatedProperty property, IReadOnlyList<(float Time, Vector3 Value)> keys)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToList();
    }

    /// <summary>Slash-separated names from the animated object down to the moved child; empty for the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<(float Time, Vector3 Value)> Keys { get; }

    public float Length => Keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        for (var i = 1; i < Keys.Count; i++)
        {
            if (time <= Keys[i].Time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                return Vector3.Lerp(v0, v1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }
        return Keys[^1].Value;
    }
}
