using System.Numerics;
using Trailbook.Engine;

namespace Trailbook.Scripting;

/// <summary>Finds where on screen an object of a name can be pressed: a UI element or a collider.</summary>
public interface IObjectLocator
{
    /// <summary>The screen point (bottom-left pixels) at the centre of the first active object of that name.</summary>
    bool TryLocate(World world, string objectName, out Vector2 screenPoint);
}
