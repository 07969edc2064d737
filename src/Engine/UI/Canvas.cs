using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// A screen-space overlay: its rectangle spans the screen and world units below it are screen
/// pixels from the bottom-left. Canvases draw in sorting order, later ones on top; a disabled
/// canvas neither draws nor takes pointer hits.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;

    internal override void OnAttachedToWorld()
    {
        RectLayout.Of(SceneObject);
        UiRoot.Of(World).Add(this);
    }

    internal override void OnDetachedFromWorld() => UiRoot.Of(World).Remove(this);
}
