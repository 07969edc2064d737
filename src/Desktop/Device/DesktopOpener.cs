using System.ComponentModel;
using System.Diagnostics;

namespace Trailbook.Desktop.Device;

/// <summary>Starts the desktop's opener (xdg-open) on one argument, passed as such and never through a shell.</summary>
internal static class DesktopOpener
{
    /// <returns>Null when the opener started, else why not.</returns>
    public static string? Open(string opener, string argument)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            return null;
        }
        catch (Win32Exception e)
        {
            return e.Message;
        }
    }
}
