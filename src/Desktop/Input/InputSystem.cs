using System.Numerics;
using Raylib_cs;
using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Input;

/// <summary>
/// Feeds the world's input from the window: the mouse as the first touch (y turned to count from
/// the bottom), buttons 0-2, the wheel and the keys (Escape is the phone's back key). Only real
/// changes are passed on, so input injected by scripts is not undone by an idle mouse.
/// </summary>
internal sealed class InputSystem : IFrameSystem
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.DeviceInput];

    /// <summary>Whether the window's last event poll brought input that the next frame should see.</summary>
    public static bool HasPendingInput()
    {
        if (Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMoveV() != Vector2.Zero || Raylib.IsWindowResized())
        {
            return true;
        }
        foreach (var button in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button))
            {
                return true;
            }
        }
        foreach (var (key, _) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyReleased(key))
            {
                return true;
            }
        }
        return false;
    }

    public void Run(FrameSlot slot, World world)
    {
        var input = world.Input;
        if (Raylib.GetMouseDelta() != Vector2.Zero || world.Time.FrameCount == 1)
        {
            var mouse = Raylib.GetMousePosition();
            input.SetMousePosition(new Vector2(mouse.X, world.Screen.Height - mouse.Y));
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i]))
            {
                input.PressMouse(i);
            }
            if (Raylib.IsMouseButtonReleased(Buttons[i]))
            {
                input.ReleaseMouse(i);
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Scroll(wheel);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.TypeText(char.ConvertFromUtf32(c));
        }
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                input.PressKey(code);
            }
            if (Raylib.IsKeyReleased(key))
            {
                input.ReleaseKey(code);
            }
        }
    }
}
