using Trailbook.AppFrame;
using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours.Viewer;

/// <summary>The model viewer's controls in the app's own colours: cream buttons with dark bold text, teal when chosen.</summary>
internal static class ViewerSkin
{
    public static GuiSkin Create() => new()
    {
        button = Control(AppPalette.Ink, pressed: new GuiStyleState { fill = AppPalette.Teal, textColor = Color.White }, TextAlignment.MiddleCenter),
        // A toggle's fill is its box; its white text stands beside it, on the dark view.
        toggle = Control(Color.White, pressed: new GuiStyleState { fill = AppPalette.PaperPressed, textColor = Color.White }, TextAlignment.MiddleLeft),
        box = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Night, textColor = Color.White } },
        label = GuiStyle.Plain(),
        scrollbar = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Night } },
        scrollbarThumb = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Teal } },
    };

    private static GuiStyle Control(Color text, GuiStyleState pressed, TextAlignment alignment) => new()
    {
        normal = new GuiStyleState { fill = AppPalette.Paper, textColor = text },
        hover = new GuiStyleState { fill = AppPalette.PaperPressed, textColor = text },
        active = pressed,
        onNormal = new GuiStyleState { fill = AppPalette.Teal, textColor = Color.White },
        fontSize = 15,
        bold = true,
        alignment = alignment,
    };
}
