/*
 * Starts this same program once per figure, passing the flag and the figure's name, and waits for
 * each child so that no two figures compete for the machine. A failed child is reported and the
 * rest still run.
 */
using System.Diagnostics;

namespace Trailbook.Bench;

/// <summary>Runs each figure in a child process of this runner, one after the other; their lines reach this console.</summary>
public static class FigureProcesses
{
    public static int Run(IEnumerable<IBenchmark> figures, string figureFlag)
    {
        var failed = 0;
        foreach (var figure in figures)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // When the running executable is not "bench" itself, such as the dotnet host, it needs
            // the assembly's path as its first argument.
            if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("bench", StringComparison.Ordinal))
            {
                start.ArgumentList.Add(typeof(FigureProcesses).Assembly.Location);
            }
            start.ArgumentList.Add(figureFlag);
            start.ArgumentList.Add(figure.Name);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0)
            {
                Console.Error.WriteLine($"{figure.Name}: failed (exit {child.ExitCode})");
                failed++;
            }
        }
        // One failure is enough to make the whole run exit with 1.
        return failed == 0 ? 0 : 1;
    }
}
