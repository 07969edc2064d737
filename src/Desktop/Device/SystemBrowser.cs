using Trailbook.Engine.Core;
using Trailbook.Engine.Device;

namespace Trailbook.Desktop.Device;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open), the address passed as one argument and
/// never through a shell. When none opens, <see cref="Failed"/> hears of it with a line for the visitor.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public const string FailedText = "No web browser could open the page on this computer.";

    private readonly Log _log;
    private readonly string _opener;

    public SystemBrowser(Log log, string opener = "xdg-open")
    {
        _log = log;
        _opener = opener;
    }

    public Action<string>? Failed { get; init; }

    public void Open(Uri address)
    {
        if (DesktopOpener.Open(_opener, address.AbsoluteUri) is { } failure)
        {
            _log.Warning($"No browser could open {address.AbsoluteUri}: {failure}");
            Failed?.Invoke(FailedText);
            return;
        }
        _log.Info($"Opening {address.AbsoluteUri} in the browser");
    }
}
