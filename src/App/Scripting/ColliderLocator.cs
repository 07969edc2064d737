using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Scripting;

/// <summary>
/// Finds a 3D object by name or path (<see cref="ObjectPath"/>): the centre of its box collider (or of the first one among its parts, for
/// a model) as the main camera sees it, when it is in front of the camera and inside its view (a press under a header reaches no model).
/// </summary>
public sealed class ColliderLocator : IObjectLocator
{
    public bool TryLocate(World world, string objectName, out Vector2 screenPoint)
    {
        screenPoint = default;
        var camera = Camera.Main(world);
        var box = world.ActiveScene.AllObjects()
            .Where(o => o.ActiveInHierarchy && ObjectPath.Matches(o, objectName))
            .Select(o => o.GetComponentsInChildren<BoxCollider>().FirstOrDefault(c => c.IsActiveAndEnabled))
            .FirstOrDefault(c => c is not null);
        if (camera is null || box is null)
        {
            return false;
        }
        var screen = camera.WorldToScreenPoint(box.WorldCenter);
        screenPoint = new Vector2(screen.X, screen.Y);
        return screen.Z > 0 && camera.ContainsScreenPoint(screenPoint);
    }
}
