using Trailbook.Engine.Core;
using Trailbook.Engine.Device;

namespace Trailbook.Desktop.Device;

/// <summary>Shares a file by opening it with the desktop's opener, the path passed as one argument and never through a shell.</summary>
public sealed class DesktopShareSheet(Log log, string opener = "xdg-open") : IShareSheet
{
    public void Share(string filePath)
    {
        var path = Path.GetFullPath(filePath);
        if (DesktopOpener.Open(opener, path) is { } failure)
        {
            log.Warning($"Nothing could share {path}: {failure}");
            return;
        }
        log.Info($"Sharing {path}");
    }
}
