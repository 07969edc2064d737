using System.Diagnostics;
using System.Text;

namespace Trailbook.Journeys;

/// <summary>
/// Runs the built app in its own process on the test display, with a script and a data folder,
/// as a visitor's session: the embedded content server, the sample content and a real window.
/// </summary>
public static class AppProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    public static Task<AppRun> RunAsync(string dataDir, string script, params string[] options) =>
        RunAsync(dataDir, script, _ => { }, options);

    /// <param name="environment">Changes to the app's environment, such as taking the display away.</param>
    public static async Task<AppRun> RunAsync(string dataDir, string script, Action<IDictionary<string, string?>> environment, params string[] options)
    {
        var shots = Path.Combine(dataDir, "screenshots");
        var start = await StartInfoAsync(dataDir, script, options);
        environment(start.Environment);
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not end within {Limit.TotalSeconds} s; output:\n{output}");
        }
        process.WaitForExit();
        lock (output)
        {
            return new AppRun(process.ExitCode, output.ToString(), shots, clock.Elapsed);
        }
    }

    /// <summary>Starts the app and returns at once, for a test that watches it while it runs; the caller ends it.</summary>
    public static async Task<Process> StartAsync(string dataDir, string script, params string[] options)
    {
        var process = Process.Start(await StartInfoAsync(dataDir, script, options))!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<ProcessStartInfo> StartInfoAsync(string dataDir, string script, string[] options)
    {
        var scriptFile = Path.Combine(dataDir, $"script-{Guid.NewGuid():N}.txt");
        var shots = Path.Combine(dataDir, "screenshots");
        Directory.CreateDirectory(dataDir);
        await File.WriteAllTextAsync(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { AppDll(), "--data-dir", dataDir, "--script", scriptFile, "--screenshots", shots }.Concat(options))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        return start;
    }

    /// <summary>The app built beside this test assembly's configuration (this project builds it).</summary>
    private static string AppDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from bin/<configuration>/<framework>, so the parent folder's name is the
        // configuration, such as Debug.
        var configuration = here.Parent!.Name;
        // Climbs from the test's folder towards the root until a folder contains the app's build
        // output, so the depth of the test project does not matter.
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "App", "bin", configuration, "net10.0", "Trailbook.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"the app is not built for {configuration}: build Trailbook.sln first");
    }

    private static void Append(StringBuilder output, string? line)
    {
        // A null line marks the end of a stream and is not output.
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
