using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Physics;

/// <summary>
/// A shape that ray casts can hit while its object is active and it is enabled. Triggers are
/// hit too unless a cast asks to ignore them.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>The nearest crossing of the ray with the shape in world space, if any.</summary>
    public abstract bool Intersect(Ray ray, out float distance, out System.Numerics.Vector3 normal);

    internal override void OnAttachedToWorld() => PhysicsScene.Of(World).Add(this);

    internal override void OnDetachedFromWorld() => PhysicsScene.Of(World).Remove(this);
}
