/*
 * Parses the command line, passes the options to AppRunner and returns its result as the exit
 * code; the exception types named in the catch become one line on standard error and exit code 1,
 * while others escape.
 */
using Trailbook.Scripting;
using Trailbook.Startup;

namespace Trailbook;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        // Null options end the run before anything starts, with the code Parse set.
        if (options is null)
        {
            return exitCode;
        }
        try
        {
            return await AppRunner.RunAsync(options, Console.Out, Console.Error).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ScriptFailure or Engine.Scenes.Files.SceneFileException or DirectoryNotFoundException or InvalidDataException or FileNotFoundException or IOException or ContentPipeline.ContentBuildException)
        {
            Console.Error.WriteLine($"Trailbook can't start: {e.Message}");
            return 1;
        }
    }
}
