namespace Trailbook.Engine.Core;

/// <summary>A named point inside a frame phase where a frame system runs; <see cref="FrameOrder"/> places each one.</summary>
public enum FrameSlot
{
    /// <summary>The headless painter forgets the last frame's drawing.</summary>
    FrameStart,

    /// <summary>Keyboard, mouse and touch read from the device.</summary>
    DeviceInput,

    /// <summary>Recordings take the sound that arrived since the last frame.</summary>
    Microphone,

    /// <summary>A scripted visit, after the device, so that what it presses stands for this frame.</summary>
    Script,

    /// <summary>The virtual phone moved by keys and mouse, after the input it reads (the device's and a script's).</summary>
    VirtualCamera,

    /// <summary>The desktop window: closing, size, orientation (F2, from the device or a script), focus (pause).</summary>
    Window,

    /// <summary>Press and click on the collider under the pointer.</summary>
    ColliderPointers,

    /// <summary>The UI event system: hover, press, click, drag and drop.</summary>
    UiEvents,

    /// <summary>The AR runtime: camera frame, tracking results, statuses, AR camera pose.</summary>
    ArSession,

    /// <summary>The window begins its frame on a black screen.</summary>
    FrameOpen,

    /// <summary>Tweens move their transforms, so the cameras draw them where they arrived.</summary>
    Tweens,

    /// <summary>The cameras render: render-texture cameras first, each group by depth.</summary>
    Cameras,

    /// <summary>The UI canvases are drawn through the 2D painter.</summary>
    Ui,

    /// <summary>Drawing by the app or a test over the UI and under the immediate-mode GUI.</summary>
    Overlay,

    /// <summary>The immediate-mode GUI's layout and input passes; the loop's own GUI call paints after them.</summary>
    ImmediateGui,

    /// <summary>Screen captures read the finished frame before the window shows it.</summary>
    Captures,

    /// <summary>The mixer sends this frame's share of sound to the audio device.</summary>
    Audio,

    /// <summary>The window shows the frame.</summary>
    Present,

    /// <summary>Frame statistics, once the frame is out.</summary>
    Stats,
}
