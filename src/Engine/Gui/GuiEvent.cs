using System.Numerics;

namespace Trailbook.Engine.Gui;

/// <summary>The event of the current GUI pass. Positions are GUI pixels from the screen's top-left.</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; } = GuiEventType.Repaint;

    public Vector2 MousePosition { get; internal set; }

    public int Button { get; internal set; }

    /// <summary>Wheel movement of a scroll event, positive downwards.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Marks the event as taken so that later controls do not act on it.</summary>
    public void Use()
    {
        if (Type is not GuiEventType.Layout and not GuiEventType.Repaint)
        {
            Type = GuiEventType.Used;
        }
    }
}
