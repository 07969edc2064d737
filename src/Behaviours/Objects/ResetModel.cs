using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Puts <see cref="objectEffector"/> back to stored values: first the local resets, then the world
/// ones, each part only where its flag is set (scale is always local).
/// </summary>
public sealed class ResetModel : Behaviour
{
    public bool local;
    public bool global;
    public bool resetPosition;
    public bool resetRotation;
    public bool resetScale;
    public Transform? objectEffector;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;

    public void ResetTransformOrigin()
    {
        if (objectEffector is null)
        {
            return;
        }
        if (local)
        {
            Apply(objectEffector, p => objectEffector.LocalPosition = p, r => objectEffector.LocalRotation = r);
        }
        if (global)
        {
            Apply(objectEffector, p => objectEffector.Position = p, r => objectEffector.Rotation = r);
        }
    }

    private void Apply(Transform target, Action<Vector3> setPosition, Action<Quaternion> setRotation)
    {
        if (resetPosition)
        {
            setPosition(position);
        }
        if (resetRotation)
        {
            setRotation(rotation);
        }
        if (resetScale)
        {
            target.LocalScale = scale;
        }
    }
}
