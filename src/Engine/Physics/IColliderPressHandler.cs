namespace Trailbook.Engine.Physics;

/// <summary>Told when the primary pointer goes down over a collider of its object.</summary>
public interface IColliderPressHandler
{
    void OnColliderPress();
}
