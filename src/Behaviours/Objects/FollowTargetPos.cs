using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Stays where its target is, keeping its own rotation.</summary>
public sealed class FollowTargetPos : Behaviour
{
    public SceneObject? target;

    protected override void Update()
    {
        if (target is not null)
        {
            Transform.Position = target.Transform.Position;
        }
    }
}
