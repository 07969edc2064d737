using System.Globalization;
using Microsoft.Extensions.Logging;
using Trailbook.ContentServer;

namespace Trailbook.Startup;

/// <summary>
/// Starts the embedded content server on the port it had last time, so that the addresses the
/// bundle cache keys its bundles by stay the same from run to run; a new port is taken only
/// when the old one is busy.
/// </summary>
public static class EmbeddedServer
{
    public static async Task<ContentServerHost> StartAsync(string servedFolder, string uploadFolder, string portFile, TextWriter error)
    {
        if (ReadPort(portFile) is { } port)
        {
            try
            {
                return await Start(servedFolder, uploadFolder, port).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                error.WriteLine($"port {port} of the content server is busy ({e.Message}); taking another, so cached books download again");
            }
        }
        var server = await Start(servedFolder, uploadFolder, 0).ConfigureAwait(false);
        File.WriteAllText(portFile, server.BaseAddress.Port.ToString(CultureInfo.InvariantCulture));
        return server;
    }

    private static Task<ContentServerHost> Start(string servedFolder, string uploadFolder, int port) =>
        ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = servedFolder,
            UploadFolder = uploadFolder,
            Urls = [$"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}"],
            // The app prints the server's address itself; the server speaks up only about trouble.
            Logging = logging => logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Warning),
        });

    private static int? ReadPort(string portFile) =>
        File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : null;
}
