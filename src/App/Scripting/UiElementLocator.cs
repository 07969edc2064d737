using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Scripting;

/// <summary>
/// Finds a UI element by name or path (<see cref="ObjectPath"/>): the centre of its rectangle on
/// screen. Of several elements that match, the one the pointer would reach at its centre wins (the
/// one on top, not hidden under a panel), else the first.
/// </summary>
public sealed class UiElementLocator : IObjectLocator
{
    public bool TryLocate(World world, string objectName, out Vector2 screenPoint)
    {
        var named = world.ActiveScene.AllObjects().Where(o => o.ActiveInHierarchy && ObjectPath.Matches(o, objectName) && EventSystem.ScreenRectOf(o) is not null).ToList();
        var events = UiRoot.Of(world).Events;
        var element = named.FirstOrDefault(o => IsWithin(events.ElementAt(EventSystem.ScreenRectOf(o)!.Value.Center), o)) ?? named.FirstOrDefault();
        screenPoint = element is null ? default : EventSystem.ScreenRectOf(element)!.Value.Center;
        return element is not null;
    }

    private static bool IsWithin(SceneObject? hit, SceneObject element) => hit is not null && hit.Transform.IsChildOf(element.Transform);
}
