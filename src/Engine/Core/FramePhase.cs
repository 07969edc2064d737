namespace Trailbook.Engine.Core;

/// <summary>The moments of one frame that engine systems (input, UI, AR, rendering) plug into, in frame order.</summary>
public enum FramePhase
{
    PollInput,
    PointerEvents,
    ArUpdate,
    Render,
    Gui,
    Present,
}
