using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Places its object at a stored position when it is created; the other operations are authoring aids.</summary>
public sealed class Utility_ResetPos : Behaviour
{
    public WorldOrLocal positionType = WorldOrLocal.LocalPosition;
    public Vector3 posSetOnAwake;

    public void SetPosition()
    {
        if (positionType == WorldOrLocal.LocalPosition)
        {
            Transform.LocalPosition = posSetOnAwake;
        }
        else
        {
            Transform.Position = posSetOnAwake;
        }
    }

    public void GetCurrentWorldPosition() => posSetOnAwake = Transform.Position;

    public void GetCurrentLocalPosition() => posSetOnAwake = Transform.LocalPosition;

    public void ResetPosToOrigin() => posSetOnAwake = Vector3.Zero;

    protected override void Awake() => SetPosition();
}
