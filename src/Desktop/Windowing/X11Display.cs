using System.Runtime.InteropServices;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window does: GLFW, inside raylib, takes the whole
/// process down when that display does not answer, where we want to say so in one line.
/// </summary>
internal static partial class X11Display
{
    private static nint Kept;

    /// <summary>Whether the display answers; true when the X library is not there to ask (the window will tell).</summary>
    public static bool Answers(string name)
    {
        if (Kept != 0)
        {
            return true;
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == 0)
            {
                return false;
            }
            // Kept open for the process's life: an X server whose last client leaves resets, and a window that
            // connects during the reset fails (GLFW then takes the process down).
            Kept = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
