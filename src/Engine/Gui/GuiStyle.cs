using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Gui;

/// <summary>The look of a kind of control: its states (normal, under the pointer, pressed, switched on), font and text placement.</summary>
public sealed class GuiStyle
{
    public GuiStyleState normal = new();
    public GuiStyleState hover = new() { fill = new Color(0.35f, 0.35f, 0.35f, 0.9f) };
    public GuiStyleState active = new() { fill = new Color(0.15f, 0.15f, 0.15f, 0.95f) };
    public GuiStyleState onNormal = new() { fill = new Color(0.2f, 0.4f, 0.7f, 0.9f) };
    public float fontSize = 14;
    public bool bold;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Draws no background at all.</summary>
    public bool transparent;

    public static GuiStyle Plain(TextAlignment alignment = TextAlignment.UpperLeft) => new() { transparent = true, alignment = alignment };
}
