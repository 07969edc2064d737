using System.ComponentModel;
using System.Diagnostics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;

namespace Trailbook.Desktop.Device;

/// <summary>Opens addresses with the desktop's opener (xdg-open), the address passed as one argument and never through a shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly Log _log;
    private readonly string _opener;

    public SystemBrowser(Log log, string opener = "xdg-open")
    {
        _log = log;
        _opener = opener;
    }

    public void Open(Uri address)
    {
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            _log.Info($"Opening {address.AbsoluteUri} in the browser");
        }
        catch (Win32Exception e)
        {
            _log.Warning($"No browser could open {address.AbsoluteUri}: {e.Message}");
        }
    }
}
