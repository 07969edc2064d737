/*
 * On each enable, applies the resets whose flags are set, either to the world origin, identity
 * rotation and unit local scale or to the stored pose.
 */
using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Brings its object back to the same pose every time it is shown again.</summary>
public sealed class ResetTransform : Behaviour
{
    public bool resetPosition;
    public bool resetRotation;
    public bool resetScale;
    public bool resetToSpecific;
    public Vector3 position;
    public Vector3 scale = Vector3.One;
    public Quaternion rotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        if (resetPosition)
        {
            Transform.Position = Vector3.Zero;
        }
        if (resetRotation)
        {
            Transform.Rotation = Quaternion.Identity;
        }
        if (resetScale)
        {
            Transform.LocalScale = Vector3.One;
        }
        // Comes last and sets all three parts, so it wins over the flags above; position and
        // rotation are world values, scale is local.
        if (resetToSpecific)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            Transform.LocalScale = scale;
        }
    }
}
