/*
 * Runs once per visit to the window slot and copies the window's state into the world's screen. It
 * settles the orientation first, resizing the window if its shape no longer fits, then publishes
 * the size, and last reports focus to the pause logic.
 */
using Raylib_cs;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Input;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// Keeps the world's screen in step with the window: its size, the orientation (F2 turns the
/// phone) and the app's pause while the window is unfocused or minimised (<see cref="FocusPause"/>).
/// </summary>
internal sealed class WindowSystem : IFrameSystem
{
    private readonly DesktopWindow _window;
    private readonly OrientationRotator _rotator = new();
    private readonly FocusPause _focus;

    public WindowSystem(DesktopWindow window)
    {
        _window = window;
        // Starting from the real state means the first observation isn't taken for a change.
        _focus = new FocusPause(IsActive());
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Window];

    public void Run(FrameSlot slot, World world)
    {
        var screen = world.Screen;
        screen.FollowsOrientation = true;
        if (world.Input.GetKeyDown(KeyCode.F2))
        {
            _rotator.Rotate();
        }
        var shown = _rotator.Shown(screen, screen.DeviceOrientation);
        var width = _window.Width;
        var height = _window.Height;
        if (shown != screen.DeviceOrientation)
        {
            screen.DeviceOrientation = shown;
            // Compares portrait with height >= width, so a square counts as portrait. Turning
            // 1280x720 to portrait swaps it to 720x1280; turning portrait upside down keeps the
            // size.
            if (Screen.IsPortrait(shown) != height >= width)
            {
                (width, height) = (height, width);
                _window.Resize(width, height);
                world.Log.Info($"screen turned to {shown} ({width}x{height})");
            }
        }
        // Uses the swapped values, so the world sees the new size in this same frame.
        screen.Width = width;
        screen.Height = height;
        if (_window.Options.PauseWhenInactive)
        {
            _focus.Observe(IsActive(), world);
        }
    }

    private static bool IsActive() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
}
