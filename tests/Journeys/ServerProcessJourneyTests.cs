/*
 * Starts the app twice on one data folder and checks that its content server is gone after a
 * normal quit and after the app is killed. Servers finds the server by scanning the command lines
 * of running processes for the server's name and this test's folder, so servers of other tests
 * don't count. The first run must come first, because it leaves the port file that the second part
 * reads.
 */
using System.Diagnostics;
using Trailbook.TestSupport;

namespace Trailbook.Journeys;

/// <summary>The embedded content server runs in a process of its own, which never outlives the app.</summary>
public sealed class ServerProcessJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-journey-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [DisplayFact]
    public async Task The_content_server_serves_beside_the_app_and_ends_with_it_at_quit_and_when_the_app_is_killed()
    {
        var quit = await AppProcess.RunAsync(_data, """
            expect-scene Menu0
            quit
            """);
        quit.AssertSucceeded();
        Assert.Empty(Servers());

        // The long wait keeps the app running while the test finds the server and kills the app.
        using var app = await AppProcess.StartAsync(_data, """
            expect-scene Menu0
            wait 120
            quit
            """);
        try
        {
            // The port is the one the first run kept; the server answers on it once it has started.
            var port = (await File.ReadAllTextAsync(Path.Combine(_data, "cache", "server-port"))).Trim();
            using var http = new HttpClient();
            Waiting.Until("the app's content server to answer", () => Answers(http, port), timeout: TimeSpan.FromSeconds(60), interval: TimeSpan.FromMilliseconds(100));
            // The id is kept so that the wait below follows this very process.
            var server = Assert.Single(Servers());

            // Kills the app alone. Killing the process tree would end the server as well and prove
            // nothing about it ending by itself.
            app.Kill();
            await app.WaitForExitAsync();
            Waiting.Until("the server to end once the app is gone", () => !Servers().Contains(server), timeout: TimeSpan.FromSeconds(15), interval: TimeSpan.FromMilliseconds(100));
        }
        finally
        {
            // Reached with the app still running only if a step above failed; the tree is then
            // killed so that no server is left behind.
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
        }
    }

    private static bool Answers(HttpClient http, string port)
    {
        try
        {
            using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/data/data.xml"));
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            // A refused connection means the server is not listening yet, so Waiting.Until asks
            // again.
            return false;
        }
    }

    /// <summary>The ids of the content server processes serving this test's data folder.</summary>
    private List<int> Servers() =>
        Process.GetProcesses().Where(p => CommandLine(p.Id) is { } line && line.Contains("Trailbook.ContentServer.dll", StringComparison.Ordinal) && line.Contains(_data, StringComparison.Ordinal))
            .Select(p => p.Id).ToList();

    private static string? CommandLine(int pid)
    {
        try
        {
            // Linux separates the arguments in this file with NUL characters; spaces make it one
            // searchable line.
            return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A process can end between being listed and being read, or be closed to this user;
            // null makes Servers pass over it.
            return null;
        }
    }
}
