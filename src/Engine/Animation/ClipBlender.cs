/*
 * Blends clips in two passes. The first adds up weighted curve values and weights per target and
 * property; the second divides and writes to the transforms, so the order of layers does not
 * decide who wins. Values that no curve drives stay untouched.
 */
using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Animation;

/// <summary>Samples several weighted clips onto one object: each driven value is the weighted mean of the clips that drive it.</summary>
internal static class ClipBlender
{
    public static void Apply(Transform root, IEnumerable<(AnimationClip Clip, float Time, float Weight)> layers)
    {
        var sums = new Dictionary<(Transform, AnimatedProperty), (Vector3 Sum, float Weight)>();
        foreach (var (clip, time, weight) in layers)
        {
            if (weight <= 0)
            {
                continue;
            }
            foreach (var curve in clip.Curves)
            {
                var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                if (target is null)
                {
                    // A path missing under this root drops only that curve; the clip's others
                    // still count.
                    continue;
                }
                var key = (target, curve.Property);
                var (sum, total) = sums.GetValueOrDefault(key);
                sums[key] = (sum + curve.Evaluate(time) * weight, total + weight);
            }
        }
        foreach (var ((target, property), (sum, total)) in sums)
        {
            // Weights need not add up to 1: values 0 and 4 at weights 1 and 3 give 12 / 4 = 3.
            var value = sum / total;
            switch (property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    target.LocalEulerAngles = value;
                    break;
                default:
                    target.LocalScale = value;
                    break;
            }
        }
    }
}
