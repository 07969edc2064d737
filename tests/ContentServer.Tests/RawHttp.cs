/*
 * Writes a bare HTTP/1.1 GET over TCP and returns status line, headers and body as one string.
 */
using System.Net.Sockets;
using System.Text;

namespace Trailbook.ContentServer.Tests;

/// <summary>Sends a request target exactly as written, which HttpClient would normalise first.</summary>
internal static class RawHttp
{
    public static async Task<string> GetAsync(Uri server, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it
        // ReadToEndAsync would keep waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        return await reader.ReadToEndAsync();
    }
}
