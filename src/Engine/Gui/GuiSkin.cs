using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Gui;

/// <summary>The styles the controls use when none is given.</summary>
public sealed class GuiSkin
{
    public GuiStyle button = new();
    public GuiStyle toggle = new() { alignment = TextAlignment.MiddleLeft };
    public GuiStyle box = new() { alignment = TextAlignment.UpperCenter };
    public GuiStyle label = GuiStyle.Plain();
    public GuiStyle scrollbar = new() { normal = new GuiStyleState { fill = new Color(0.1f, 0.1f, 0.1f, 0.6f) } };
    public GuiStyle scrollbarThumb = new() { normal = new GuiStyleState { fill = new Color(0.6f, 0.6f, 0.6f, 0.9f) } };

    /// <summary>Width of a scroll bar in GUI pixels.</summary>
    public float scrollbarSize = 16;

    /// <summary>Pixels a scroll view moves per wheel step.</summary>
    public float scrollStep = 20;
}
