namespace Trailbook.Engine.Physics;

/// <summary>Told when the primary pointer is pressed and then released over the same collider of its object.</summary>
public interface IColliderClickHandler
{
    void OnColliderClick();
}
