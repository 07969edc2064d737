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
        if (DesktopOpener.Open(_opener, address.AbsoluteUri) is { } failure)
        {
            _log.Warning($"No browser could open {address.AbsoluteUri}: {failure}");
            return;
        }
        _log.Info($"Opening {address.AbsoluteUri} in the browser");
    }
}
