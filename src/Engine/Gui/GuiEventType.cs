namespace Trailbook.Engine.Gui;

/// <summary>What a pass of the immediate-mode GUI is for.</summary>
public enum GuiEventType
{
    Layout,
    MouseDown,
    MouseDrag,
    MouseUp,
    ScrollWheel,
    Repaint,

    /// <summary>A control has taken the event; the others let it pass.</summary>
    Used,
}
