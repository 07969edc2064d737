using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.UI;

namespace Trailbook.Scripting;

/// <summary>Finds a UI element by name or path (<see cref="ObjectPath"/>): the centre of its rectangle on screen.</summary>
public sealed class UiElementLocator : IObjectLocator
{
    public bool TryLocate(World world, string objectName, out Vector2 screenPoint)
    {
        var element = world.ActiveScene.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && ObjectPath.Matches(o, objectName) && EventSystem.ScreenRectOf(o) is not null);
        screenPoint = element is null ? default : EventSystem.ScreenRectOf(element)!.Value.Center;
        return element is not null;
    }
}
