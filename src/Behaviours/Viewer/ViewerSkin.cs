using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;

namespace Trailbook.Behaviours.Viewer;

/// <summary>The model viewer's controls in the app's own colours: cream buttons with dark bold text, teal when chosen.</summary>
internal static class ViewerSkin
{
    private static readonly Color Cream = Color.FromBytes(0xF7, 0xF3, 0xEA);
    private static readonly Color CreamPressed = Color.FromBytes(0xE4, 0xDE, 0xD1);
    private static readonly Color Ink = Color.FromBytes(0x1D, 0x2D, 0x3C);
    private static readonly Color Teal = Color.FromBytes(0x2A, 0x9D, 0x8F);
    private static readonly Color Night = Color.FromBytes(0x14, 0x30, 0x4A, 0xE6);

    public static GuiSkin Create() => new()
    {
        button = Button(),
        toggle = new GuiStyle
        {
            normal = new GuiStyleState { fill = Cream, textColor = Color.White },
            hover = new GuiStyleState { fill = CreamPressed, textColor = Color.White },
            active = new GuiStyleState { fill = CreamPressed, textColor = Color.White },
            onNormal = new GuiStyleState { fill = Teal, textColor = Color.White },
            fontSize = 15,
            bold = true,
            alignment = Engine.Rendering.TextAlignment.MiddleLeft,
        },
        box = new GuiStyle { normal = new GuiStyleState { fill = Night, textColor = Color.White } },
        label = GuiStyle.Plain(),
        scrollbar = new GuiStyle { normal = new GuiStyleState { fill = Night } },
        scrollbarThumb = new GuiStyle { normal = new GuiStyleState { fill = Teal } },
    };

    private static GuiStyle Button() => new()
    {
        normal = new GuiStyleState { fill = Cream, textColor = Ink },
        hover = new GuiStyleState { fill = CreamPressed, textColor = Ink },
        active = new GuiStyleState { fill = Teal, textColor = Color.White },
        onNormal = new GuiStyleState { fill = Teal, textColor = Color.White },
        fontSize = 15,
        bold = true,
    };
}
