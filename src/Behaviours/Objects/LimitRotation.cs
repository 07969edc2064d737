using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Tilts about x at 30 degrees a second with the horizontal axis, and snaps back upright about y
/// whenever something turned it there.
/// </summary>
public sealed class LimitRotation : Behaviour
{
    private const float DegreesPerSecond = 30;

    /// <summary>Angles read back from a rotation carry float noise; this close to 0 (or 360) counts as 0.</summary>
    private const float Upright = 1e-3f;

    private float _x;
    private float _y;
    private float _z;

    protected override void Update()
    {
        var h = Input.GetAxis("Horizontal");
        (_x, _y, _z) = (Transform.EulerAnglesDegrees.X, Transform.EulerAnglesDegrees.Y, Transform.EulerAnglesDegrees.Z);
        Transform.EulerAnglesDegrees = _y < Upright || _y > 360 - Upright
            ? new Vector3(_x + h * DegreesPerSecond * Time.DeltaTime, 0, _z)
            : new Vector3(0, 0, _z);
    }
}
