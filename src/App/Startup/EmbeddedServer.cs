using System.Globalization;

namespace Trailbook.Startup;

/// <summary>
/// Starts the embedded content server (a <see cref="ContentServerProcess"/>) on the port it had last time, so that the
/// addresses the bundle cache keys its bundles by stay the same from run to run; a new port is taken only when the old
/// one is busy.
/// </summary>
public static class EmbeddedServer
{
    public static ContentServerProcess Start(string servedFolder, string uploadFolder, string portFile, TextWriter error)
    {
        if (ReadPort(portFile) is { } port)
        {
            try
            {
                return ContentServerProcess.Start(servedFolder, uploadFolder, port, error);
            }
            catch (IOException e)
            {
                error.WriteLine($"port {port} of the content server is busy ({e.Message}); taking another, so cached books download again");
            }
        }
        var server = ContentServerProcess.Start(servedFolder, uploadFolder, 0, error);
        File.WriteAllText(portFile, server.BaseAddress.Port.ToString(CultureInfo.InvariantCulture));
        return server;
    }

    private static int? ReadPort(string portFile) =>
        File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : null;
}
