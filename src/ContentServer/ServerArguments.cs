/*
 * Turns the command line into a ServerRun, or into an exit code when there is nothing to run.
 * Parse declares the options, answers a help request, reports the problems found and only then
 * reads the values into ContentServerOptions. It does not touch the file system; folders and
 * addresses are checked when the server starts.
 */
using System.CommandLine;

namespace Trailbook.ContentServer;

/// <summary>The command line of the standalone server; --help lists it. Faults are deliberately not reachable from here.</summary>
internal static class ServerArguments
{
    /// <summary>
    /// Program returns this code too, when the start rejects an option's value.
    /// </summary>
    public const int UsageError = 2;

    /// <returns>The run, or null when it should end at once with <paramref name="exitCode"/> (help shown or a bad option).</returns>
    public static ServerRun? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var content = new Option<string>("--content") { Description = "The folder to serve: a build (catalogue, bundles, pair files) or a publish folder (ContentBuilder publish --to)", Required = true };
        var urls = new Option<string?>("--urls") { Description = "Addresses to listen on, separated by ';' (default: http://127.0.0.1:0, a free port)" };
        var uploads = new Option<string?>("--uploads") { Description = "Folder for voice uploads, outside the content folder (default: trailbook-uploads in the temp folder)" };
        var maxUploadBytes = new Option<long>("--max-upload-bytes")
        {
            Description = "Largest request body accepted, which bounds an upload",
            DefaultValueFactory = _ => ContentServerOptions.DefaultMaxUploadBytes,
        };
        var logLevel = new Option<LogLevel>("--log-level") { Description = "Least important log lines shown: Trace, Debug, Information, Warning, Error, Critical or None (default: the server's information and the framework's warnings)" };
        var untilInputCloses = new Option<bool>("--until-input-closes") { Description = "Also stop when standard input closes: a program that starts the server keeps it open, and its end, however it comes, ends the server" };
        var root = new RootCommand("Trailbook's content server: serves a content folder (a built one, or a publish folder with its current release) and receives voice uploads. See docs/OPERATING.md")
        {
            content, urls, uploads, maxUploadBytes, logLevel, untilInputCloses,
        };

        var result = root.Parse(args);
        // Help comes before the error check, because "--help" alone lacks the required --content
        // and would otherwise be reported as a mistake.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var problems = result.Errors.Select(e => e.Message).ToList();
        // Checked only after a clean parse, since reading a value that failed to parse throws. A
        // value of 0 is caught here with a message naming the option, before StartAsync would
        // reject it.
        if (problems.Count == 0 && result.GetValue(maxUploadBytes) <= 0)
        {
            problems.Add("--max-upload-bytes takes a positive whole number");
        }
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
            {
                error.WriteLine(problem);
            }
            error.WriteLine("(--help lists the options)");
            exitCode = UsageError;
            return null;
        }
        exitCode = 0;
        // An absent option has to be told apart from a chosen level: GetValue alone would give the
        // enum's default, Trace, and replace the server's own logging setup.
        var level = result.GetResult(logLevel) is null ? (LogLevel?)null : result.GetValue(logLevel);
        var options = new ContentServerOptions
        {
            ContentFolder = result.GetValue(content)!,
            UploadFolder = result.GetValue(uploads),
            MaxUploadBytes = result.GetValue(maxUploadBytes),
            Urls = result.GetValue(urls) is { } list
                ? list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                : ContentServerOptions.DefaultUrls,
            Logging = level is { } least ? logging => logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(least) : null,
        };
        return new ServerRun(options, result.GetValue(untilInputCloses));
    }
}
