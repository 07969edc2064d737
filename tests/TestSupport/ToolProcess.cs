/*
 * Finds a tool's DLL by walking up from the test's own output folder, runs it under `dotnet` and
 * returns its exit code with both output streams as text. A non-zero exit code is returned, not
 * thrown; a missing build or a run over two minutes throws.
 */
using System.Diagnostics;

namespace Trailbook.TestSupport;

/// <summary>Runs one of the repository's command-line tools as a user runs it: its build beside this test build.</summary>
public static class ToolProcess
{
    public static async Task<(int Code, string Output, string Error)> RunAsync(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(PathOf(tool));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a tool that fills a pipe nobody drains would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new TimeoutException($"{tool} did not finish");
        }
        return (process.ExitCode, await output, await error);
    }

    /// <summary>tools/TOOL/bin/CONFIGURATION/FRAMEWORK/TOOL.dll, with this test build's configuration and framework.</summary>
    private static string PathOf(string tool)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            // The last two folders of the test's path name the configuration and framework, so a
            // test in bin/Release/FRAMEWORK looks for the tool's bin/Release/FRAMEWORK at each
            // level up.
            var candidate = Path.Combine(dir.FullName, "tools", tool, "bin", here.Parent!.Name, here.Name, tool + ".dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"{tool}.dll ({here.Parent!.Name}, {here.Name}) not built above {AppContext.BaseDirectory}");
    }
}
