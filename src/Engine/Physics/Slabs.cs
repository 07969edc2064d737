using System.Numerics;

namespace Trailbook.Engine.Physics;

/// <summary>The slab test of a ray against a box centred on the origin.</summary>
internal static class Slabs
{
    /// <summary>
    /// The first parameter t at or after 0 where origin + t * direction enters the box (0 when the
    /// origin is inside), with the axis and side of the face crossed.
    /// </summary>
    public static bool Cross(Vector3 origin, Vector3 direction, Vector3 half, out float t, out int axis, out float sign)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        axis = 0;
        sign = 1;
        t = 0;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            var h = half[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }
            if (t1 > near)
            {
                near = t1;
                axis = i;
                sign = entrySign;
            }
            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }
        if (far < 0)
        {
            return false;
        }
        t = MathF.Max(near, 0);
        return true;
    }
}
