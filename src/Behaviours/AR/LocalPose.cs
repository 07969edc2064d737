using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>An object's place relative to its parent, to put it back or reset it.</summary>
internal readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Zero offset, no turn, unit scale: how floating content sits on its anchor.</summary>
    public static LocalPose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static LocalPose Of(Transform transform) => new(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);

    public void ApplyTo(Transform transform)
    {
        transform.LocalPosition = Position;
        transform.LocalRotation = Rotation;
        transform.LocalScale = Scale;
    }
}
