using System.Numerics;

namespace Trailbook.Engine.Objects;

/// <summary>Degrees about x, y and z, applied z first, then x, then y.</summary>
public static class EulerAngles
{
    private const float Rad = MathF.PI / 180f;

    /// <summary>Read-back angles this close to a full turn are 0, so that a value set as 0 compares as 0.</summary>
    public const float Tolerance = 1e-3f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Vector3 FromQuaternion(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        if (MathF.Abs(forward.Y) > 0.99999f)
        {
            x = forward.Y < 0 ? 90f : -90f;
            y = MathF.Atan2(-right.Z, right.X) / Rad;
            z = 0;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) / Rad;
            y = MathF.Atan2(forward.X, forward.Z) / Rad;
            z = MathF.Atan2(right.Y, up.Y) / Rad;
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    /// <summary>An angle read back in 0..360 as -180..180, so that 340 reads as -20.</summary>
    public static float Signed(float degrees)
    {
        var wrapped = Wrap(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0)
        {
            wrapped += 360f;
        }
        return wrapped >= 360f - Tolerance ? 0f : wrapped;
    }
}
