/*
 * Runs the content server as a console process: it parses the arguments, starts the host, prints
 * its address and waits for SIGINT or SIGTERM. Leaving the await using block shuts the host down
 * before the process returns 0.
 */
using System.Runtime.InteropServices;

namespace Trailbook.ContentServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var options = ServerArguments.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options is null)
        {
            return exitCode;
        }

        // Checked here because StartAsync throws DirectoryNotFoundException, an IOException, which
        // would end in exit code 1 and not in the usage error.
        if (!Directory.Exists(options.ContentFolder))
        {
            await Console.Error.WriteLineAsync($"Content folder not found: {Path.GetFullPath(options.ContentFolder)}").ConfigureAwait(false);
            return ServerArguments.UsageError;
        }

        ContentServerHost host;
        try
        {
            host = await ContentServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync(e.Message + Environment.NewLine + "(--help lists the options)").ConfigureAwait(false);
            return ServerArguments.UsageError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync("Could not start the server: " + e.Message).ConfigureAwait(false);
            return 1;
        }

        await using (host.ConfigureAwait(false))
        {
            Console.WriteLine($"Listening on {host.BaseAddress}");
            await WaitForStopSignalAsync().ConfigureAwait(false);
        }

        return 0;
    }

    private static async Task WaitForStopSignalAsync()
    {
        // Continuations run asynchronously so that the shutdown does not run inside the signal
        // handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            // Cancels the default ending of the process, which would skip the host's disposal.
            context.Cancel = true;
            stop.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        await stop.Task.ConfigureAwait(false);
    }
}
