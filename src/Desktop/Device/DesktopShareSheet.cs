using Trailbook.Engine.Core;
using Trailbook.Engine.Device;

namespace Trailbook.Desktop.Device;

/// <summary>
/// Shares a file by opening it with the desktop's opener, the path passed as one argument and never through a shell.
/// When nothing opens it, <see cref="Failed"/> hears of it with a line for the visitor.
/// </summary>
public sealed class DesktopShareSheet(Log log, string opener = "xdg-open") : IShareSheet
{
    public const string FailedText = "The photo could not be shared on this computer.";

    public Action<string>? Failed { get; init; }

    public void Share(string filePath)
    {
        var path = Path.GetFullPath(filePath);
        if (DesktopOpener.Open(opener, path) is { } failure)
        {
            log.Warning($"Nothing could share {path}: {failure}");
            Failed?.Invoke(FailedText);
            return;
        }
        log.Info($"Sharing {path}");
    }
}
