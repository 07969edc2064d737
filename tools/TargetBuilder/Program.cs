/*
 * Turns the command line into one of two jobs: writing a set of page images, or building and
 * saving a target database. Main picks a page writer from the options, or null when no page option
 * was given, and hands it to Run with the remaining values. Run tries the page writer first, so
 * the database options are ignored when one is present. Otherwise it checks the arguments, adds
 * each parsed target to a builder, builds, then saves. The number Run returns becomes the process
 * exit code.
 */
using System.CommandLine;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tools.TargetBuilder;

/// <summary>Makes a target database pair from page images, or the sample product's page images.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var output = new Option<DirectoryInfo?>("--out") { Description = "folder the <name>.xml and <name>.dat pair is written to" };
        var name = new Option<string?>("--name") { Description = "database name, a plain file name" };
        var samples = new Option<DirectoryInfo?>("--sample-pages") { Description = "write the sample product's page images into this folder instead" };
        var colouring = new Option<DirectoryInfo?>("--colouring-pages") { Description = "write the colouring book's page images into this folder instead" };
        var birds = new Option<DirectoryInfo?>("--bird-pages") { Description = "write the birds book's page images into this folder instead" };
        var targets = new Argument<string[]>("targets") { Arity = ArgumentArity.ZeroOrMore, Description = "<image>=<targetName>:<widthMetres>" };
        var root = new RootCommand("Trailbook image-target database builder, for trying pages outside a book. A book's databases are made by the content build from the pages its product.json lists (ContentBuilder build or publish): nothing this tool writes needs to go into a book. See docs/AUTHORING.md") { output, name, samples, colouring, birds, targets };
        // The page options are tested in order, so --sample-pages wins over --colouring-pages,
        // which wins over --bird-pages. With none of them the tuple is null and Run builds a
        // database.
        root.SetAction(result => Run(result.GetValue(output), result.GetValue(name), result.GetValue(samples) is { } folder ? (folder, SamplePages.Write) : result.GetValue(colouring) is { } pages ? (pages, ColouringPages.Write) : result.GetValue(birds) is { } birdPages ? (birdPages, BirdPages.Write) : null, result.GetValue(targets) ?? []));
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Returns 0 on success, 2 when arguments are missing or the name is unusable, and 1 when one
    /// of the caught exceptions stops the work.
    /// </summary>
    private static int Run(DirectoryInfo? output, string? name, (DirectoryInfo Folder, Func<string, IEnumerable<string>> Write)? pages, string[] targets)
    {
        try
        {
            if (pages is var (folder, write))
            {
                // The writers shown yield lazily, so each page is drawn and saved as the loop asks
                // for it. A failure on page three leaves two files written and already reported.
                foreach (var written in write(folder.FullName))
                {
                    Console.WriteLine($"wrote {written}");
                }
                return 0;
            }
            if (output is null || string.IsNullOrWhiteSpace(name) || targets.Length == 0)
            {
                Console.Error.WriteLine("give --out, --name and at least one <image>=<targetName>:<widthMetres>, or --sample-pages <folder>, or --colouring-pages <folder>, or --bird-pages <folder>");
                return 2;
            }
            // The names "." and ".." hold no invalid character, yet they mean folders, so they are
            // tested separately.
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
            {
                Console.Error.WriteLine($"database name '{name}' must be a plain file name");
                return 2;
            }
            var builder = new TargetDatabaseBuilder();
            // Parsing is lazy too: a bad third argument throws after two pages were added, but
            // before anything is saved.
            foreach (var target in targets.Select(TargetArgument.Parse))
            {
                builder.AddFile(target.Name, target.ImagePath, target.WidthMetres);
            }
            using var database = builder.Build(name);
            database.Save(output.FullName);
            Console.WriteLine($"wrote {Path.Combine(output.FullName, name)}.xml and .dat with {database.Targets.Count} targets");
            Console.WriteLine("(for a book, list the pages in its product.json instead: the content build makes its databases; see docs/AUTHORING.md)");
            return 0;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
