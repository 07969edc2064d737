using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Trailbook.Startup;

/// <summary>
/// The content server in a process of its own beside the app, so that the app does not hold a web server's code and
/// memory for the sample content. The app keeps the server's standard input open: when the app ends, however it ends
/// (quit, crash, killed), the pipe closes and the server stops (--until-input-closes), so none is left behind. The
/// server's own lines (warnings and errors only) go to the app's error output.
/// </summary>
public sealed class ContentServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);
    private const string Listening = "Listening on ";

    private readonly Process _process;

    private ContentServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    /// <summary>The address it serves, ending in "/"; also the sharing base URL.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Starts the server on 127.0.0.1 and returns once it listens. It waits rather than awaits: the caller is the app's
    /// main thread, which goes on to run the window and must not find itself moved to a pool thread.
    /// </summary>
    /// <param name="port">the port to listen on, or 0 for a free one</param>
    /// <exception cref="IOException">the server did not start (the port is busy, say); the message says why</exception>
    public static ContentServerProcess Start(string servedFolder, string uploadFolder, int port, TextWriter error)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])[
            Path.Combine(AppContext.BaseDirectory, "Trailbook.ContentServer.dll"),
            "--content", servedFolder,
            "--uploads", uploadFolder,
            "--urls", $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}",
            "--log-level", "Warning",
            "--until-input-closes"])
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new IOException("the content server could not be started");
        var said = new List<string>();
        Uri? address = null;
        var done = false;
        using var answered = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        void Heard(string? line)
        {
            lock (said)
            {
                if (done)
                {
                    if (line is not null)
                    {
                        error.WriteLine(line);
                    }
                }
                else if (line is null)
                {
                    done = true;
                    answered.Set();
                }
                else if (line.StartsWith(Listening, StringComparison.Ordinal) && Uri.TryCreate(line[Listening.Length..].Trim(), UriKind.Absolute, out var uri))
                {
                    address = new Uri(uri.ToString().TrimEnd('/') + "/");
                    done = true;
                    answered.Set();
                }
                else
                {
                    said.Add(line);
                }
            }
        }
        var problem = !answered.Wait(StartLimit) ? $"it did not start within {StartLimit.TotalSeconds} s" : null;
        lock (said)
        {
            // Lines after this moment are the running server's: they go to the app's error output.
            done = true;
            if (address is { } listening && problem is null)
            {
                return new ContentServerProcess(process, listening);
            }
            problem ??= "it ended at start: " + string.Join(" ", said);
        }
        Stop(process);
        process.Dispose();
        throw new IOException("the content server did not start: " + problem);
    }

    /// <summary>Closes the server's input, so that it stops as it would at the app's end, and waits for it a while.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            _process.StandardInput.Close();
            using var wait = new CancellationTokenSource(StopLimit);
            await _process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Stop(_process);
        }
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill();
            process.WaitForExit(StopLimit);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>The dotnet host of the runtime the app runs on, whether the app was started through it or its own launcher.</summary>
    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
