/*
 * Builds, once for the process, the table of raylib keys and engine key codes that InputSystem
 * walks to pass key presses and releases on, so a key without a row here raises no key event
 * there.
 */
using Raylib_cs;
using Trailbook.Engine.Input;

namespace Trailbook.Desktop.Input;

/// <summary>The keyboard keys the engine knows, with their raylib names.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Key, KeyCode Code)> Keys = Build();

    private static List<(KeyboardKey, KeyCode)> Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        // Relies on both enums numbering A to Z without gaps: i = 2 must give C on both sides, or
        // letters would be paired wrongly.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        }
        // The digit keys go from Zero to Nine as Alpha0 to Alpha9, again by equal offsets; the
        // keypad has no rows.
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        }
        // i runs from 0 to 11, so F12 is the last pair.
        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }
        return keys;
    }
}
