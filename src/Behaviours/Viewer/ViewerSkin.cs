using Trailbook.AppFrame;
using Trailbook.Engine.Core;
using Trailbook.Engine.Gui;

namespace Trailbook.Behaviours.Viewer;

/// <summary>The model viewer's controls in the app's own colours: cream buttons with dark bold text, teal when chosen.</summary>
internal static class ViewerSkin
{
    public static GuiSkin Create() => new()
    {
        button = Button(),
        toggle = new GuiStyle
        {
            normal = new GuiStyleState { fill = AppPalette.Paper, textColor = Color.White },
            hover = new GuiStyleState { fill = AppPalette.PaperPressed, textColor = Color.White },
            active = new GuiStyleState { fill = AppPalette.PaperPressed, textColor = Color.White },
            onNormal = new GuiStyleState { fill = AppPalette.Teal, textColor = Color.White },
            fontSize = 15,
            bold = true,
            alignment = Engine.Rendering.TextAlignment.MiddleLeft,
        },
        box = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Night, textColor = Color.White } },
        label = GuiStyle.Plain(),
        scrollbar = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Night } },
        scrollbarThumb = new GuiStyle { normal = new GuiStyleState { fill = AppPalette.Teal } },
    };

    private static GuiStyle Button() => new()
    {
        normal = new GuiStyleState { fill = AppPalette.Paper, textColor = AppPalette.Ink },
        hover = new GuiStyleState { fill = AppPalette.PaperPressed, textColor = AppPalette.Ink },
        active = new GuiStyleState { fill = AppPalette.Teal, textColor = Color.White },
        onNormal = new GuiStyleState { fill = AppPalette.Teal, textColor = Color.White },
        fontSize = 15,
        bold = true,
    };
}
