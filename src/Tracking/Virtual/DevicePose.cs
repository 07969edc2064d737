using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// Where the virtual phone is, in the desk world of the engine's convention: left-handed, y up, the desk top at y = 0,
/// metres. <see cref="Orientation"/> turns the camera's axes (x right, y up, z the viewing direction) into world axes.
/// </summary>
public sealed class DevicePose
{
    public Vector3 Position { get; set; } = new(0, 0.4f, -0.25f);

    public Quaternion Orientation { get; set; } = Quaternion.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Orientation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Orientation);

    public void Set(Vector3 position, Quaternion orientation)
    {
        Position = position;
        Orientation = Quaternion.Normalize(orientation);
    }

    /// <summary>Moves along the device's own axes (x right, y up, z forward).</summary>
    public void Move(Vector3 deviceDelta) => Position += Vector3.Transform(deviceDelta, Orientation);

    /// <summary>Yaw to the right about the world's up axis, pitch up and roll clockwise about the device's axes, in degrees.</summary>
    public void Turn(float yawRightDegrees, float pitchUpDegrees = 0, float rollClockwiseDegrees = 0)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(yawRightDegrees));
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Radians(pitchUpDegrees));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Radians(rollClockwiseDegrees));
        Orientation = Quaternion.Normalize(yaw * Orientation * pitch * roll);
    }

    /// <summary>Points the camera at a world point, keeping the picture upright (the world's +z is up when looking straight down).</summary>
    public void LookAt(Vector3 point)
    {
        var forward = point - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        Orientation = Transform.LookRotation(forward, up);
    }

    /// <summary>Holds the phone level, <paramref name="height"/> metres above a desk point, looking straight down, the world's +z up the picture.</summary>
    public void LayFlatOver(Vector3 deskPoint, float height)
    {
        Position = deskPoint + new Vector3(0, height, 0);
        Orientation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
