namespace Trailbook.Engine.Physics;

/// <summary>Whether a cast reports trigger colliders.</summary>
public enum TriggerHits
{
    Collide,
    Ignore,
}
