using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours;

/// <summary>
/// Turns this object about its parent's up axis to the degrees a slider reports, counted from the
/// rotation the scene gave it, so that a slider at zero shows the object as placed.
/// </summary>
public sealed class RotateWithSlider : Behaviour
{
    private Quaternion? _placed;

    public void SetAngle(float degrees)
    {
        _placed ??= Transform.LocalRotation;
        Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, degrees, 0)) * _placed.Value;
    }

    protected override void Awake() => _placed ??= Transform.LocalRotation;
}
