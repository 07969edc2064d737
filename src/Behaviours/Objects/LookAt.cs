/*
 * Re-aims its object at the target's current position on each Update, leaving the rotation alone
 * while target is null.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Faces its target every frame.</summary>
public sealed class LookAt : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target is not null)
        {
            Transform.LookAt(target.Position);
        }
    }
}
