using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>The pointer as an event sees it; positions in screen pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    public int Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>The top-most element under the pointer that takes pointer hits.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element whose click handler took the press.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>The element being dragged.</summary>
    public SceneObject? Dragged { get; internal set; }

    public bool IsDragging { get; internal set; }
}
