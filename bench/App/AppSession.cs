using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trailbook.Bench.App;

/// <summary>
/// The real app in a process of its own, as a visitor starts it (the embedded server, the sample content, a window
/// on the bench's display), in a fresh data folder; its output lines can be waited for while it runs.
/// </summary>
internal sealed class AppSession : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly string _data;

    public AppSession(string? script = null, params string[] options)
        : this(Directory.CreateTempSubdirectory("trailbook-bench-app-").FullName, script, options)
    {
    }

    private AppSession(string data, string? script, string[] options)
    {
        _data = data;
        _process = new Process { StartInfo = StartInfo(data, script, options) };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The app in a data folder it has started in once before, as at every start after a visitor's first: the sample
    /// content it serves itself was built then and is used again.
    /// </summary>
    public static AppSession StartedBefore(string? script = null, params string[] options)
    {
        var data = Directory.CreateTempSubdirectory("trailbook-bench-app-").FullName;
        using (var first = new Process { StartInfo = StartInfo(data, "quit", []) })
        {
            first.Start();
            first.StandardOutput.ReadToEndAsync();
            first.StandardError.ReadToEndAsync();
            if (!first.WaitForExit(Limit))
            {
                first.Kill(entireProcessTree: true);
                throw new TimeoutException($"the app's first start did not end within {Limit.TotalSeconds} s");
            }
        }
        return new AppSession(data, script, options);
    }

    private static ProcessStartInfo StartInfo(string data, string? script, string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trailbook.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--debug-log");
        if (script is not null)
        {
            var file = Path.Combine(data, "script.txt");
            File.WriteAllText(file, script);
            start.ArgumentList.Add("--script");
            start.ArgumentList.Add(file);
            start.ArgumentList.Add("--screenshots");
            start.ArgumentList.Add(Path.Combine(data, "screenshots"));
        }
        foreach (var option in options)
        {
            start.ArgumentList.Add(option);
        }
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        return start;
    }

    /// <summary>Waits until the app prints a line that holds the text, and returns that line.</summary>
    public string WaitForLine(string text) => LinesUntil(text)[^1];

    /// <summary>The lines the app prints from now until one that holds the text, that one last.</summary>
    public IReadOnlyList<string> LinesUntil(string text)
    {
        var lines = new List<string>();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            foreach (var line in _lines.GetConsumingEnumerable(timeout.Token))
            {
                lines.Add(line);
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return lines;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        throw new TimeoutException($"the app printed no line with '{text}' within {Limit.TotalSeconds} s (exit code {(_process.HasExited ? _process.ExitCode : "none yet")})");
    }

    /// <summary>The share of one core the whole process used over the next <paramref name="span"/>, in percent.</summary>
    public double CpuPercentOver(TimeSpan span)
    {
        _process.Refresh();
        var before = _process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(span);
        _process.Refresh();
        return (_process.TotalProcessorTime - before).TotalMilliseconds / clock.Elapsed.TotalMilliseconds * 100;
    }

    public double ResidentMegabytes()
    {
        _process.Refresh();
        return _process.WorkingSet64 / 1e6;
    }

    /// <summary>Resident memory of the content server the app started as a process of its own.</summary>
    public double ServerResidentMegabytes()
    {
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out var pid) && IsServerOfApp(folder))
            {
                using var server = Process.GetProcessById(pid);
                return server.WorkingSet64 / 1e6;
            }
        }
        throw new InvalidOperationException("the app runs no content server process");
    }

    private bool IsServerOfApp(string folder)
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold spaces, so the fields are counted from its closing parenthesis.
            var stat = File.ReadAllText(Path.Combine(folder, "stat"));
            var parent = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1];
            return parent == _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && File.ReadAllText(Path.Combine(folder, "cmdline")).Contains("Trailbook.ContentServer.dll", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A process that ended while it was looked at.
            return false;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.WaitForExit();
        _process.Dispose();
        _lines.CompleteAdding();
        Directory.Delete(_data, recursive: true);
    }

    private void Add(string? line)
    {
        if (line is not null && !_lines.IsAddingCompleted)
        {
            _lines.Add(line);
        }
    }
}
