using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Physics;

/// <summary>
/// Casts the primary pointer into the scene through the main camera and tells the behaviours of
/// the collider hit: a press when the pointer goes down, a click when it comes up over the same
/// collider it went down on. A pointer outside the camera's rectangle (on a header or a bar) hits nothing.
/// </summary>
internal sealed class ColliderPointerEvents(PhysicsScene physics) : IFrameSystem
{
    private Collider? _pressed;

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.ColliderPointers];

    public void Run(FrameSlot slot, World world)
    {
        var input = world.Input;
        if (input.GetMouseButtonDown(0))
        {
            _pressed = Under(world);
            Send<IColliderPressHandler>(world, _pressed, h => h.OnColliderPress());
        }
        if (input.GetMouseButtonUp(0))
        {
            var released = Under(world);
            if (_pressed is not null && released == _pressed)
            {
                Send<IColliderClickHandler>(world, _pressed, h => h.OnColliderClick());
            }
            _pressed = null;
        }
    }

    private Collider? Under(World world)
    {
        var camera = Camera.Main(world);
        if (camera is null || !camera.ContainsScreenPoint(world.Input.MousePosition))
        {
            return null;
        }
        return physics.Raycast(camera.ScreenPointToRay(world.Input.MousePosition), out var hit, camera.farClipPlane) ? hit.Collider : null;
    }

    private static void Send<T>(World world, Collider? collider, Action<T> call) where T : class
    {
        if (collider is null || collider.IsDestroyed)
        {
            return;
        }
        foreach (var component in collider.SceneObject.Components.ToArray())
        {
            if (component is T handler && component is Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                world.Lifecycle.SafeCall(behaviour, _ => call(handler), typeof(T).Name[1..^7]);
            }
        }
    }
}
