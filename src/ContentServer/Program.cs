/*
 * Runs the server as a console process: parses the arguments, starts the host, prints its address
 * and waits for a signal or, if asked, the end of standard input. The exit code is 0 after a
 * normal stop, 2 for unusable options and 1 when the system refuses the start.
 */
using System.Runtime.InteropServices;

namespace Trailbook.ContentServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var run = ServerArguments.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (run is null)
        {
            return exitCode;
        }
        var options = run.Options;

        // StartAsync would report this as a DirectoryNotFoundException, which is an IOException
        // and would end in exit code 1 instead of a usage error.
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
            await WaitForStopAsync(run.UntilInputCloses).ConfigureAwait(false);
        }

        return 0;
    }

    private static async Task WaitForStopAsync(bool untilInputCloses)
    {
        // Several sources may complete this, hence TrySetResult. Asynchronous continuations keep
        // the shutdown off the signal handler's thread.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (untilInputCloses)
        {
            _ = Task.Run(async () =>
            {
                await using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                // Input is discarded; a read of 0 bytes means that it has closed.
                while (await input.ReadAsync(buffer).ConfigureAwait(false) > 0)
                {
                }
                stop.TrySetResult();
            });
        }
        void OnSignal(PosixSignalContext context)
        {
            // Suppresses the default termination, so that Main goes on to dispose the host.
            context.Cancel = true;
            stop.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        await stop.Task.ConfigureAwait(false);
    }
}
