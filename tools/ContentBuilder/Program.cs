/*
 * Runs the content build from the command line: the options are parsed, ContentBuild.Run does the
 * work, and the outcome becomes an exit code of 0, or 1 with a message on the error stream when it
 * throws ContentBuildException.
 */
using System.CommandLine;
using Trailbook.ContentPipeline;

namespace Trailbook.Tools.ContentBuilder;

internal static class Program
{
    private const string DefaultBaseUrl = "http://127.0.0.1:8080/";

    private static int Main(string[] args)
    {
        var output = new Option<string>("--out") { Description = "Folder to write the content server's files into", Required = true };
        // The factory runs when the option is left out; if TryFind gives null, the path is
        // "content", relative to the working directory.
        var content = new Option<string>("--content") { Description = "The source content folder", DefaultValueFactory = _ => ContentLocation.TryFind() ?? "content" };
        var baseUrl = new Option<string>("--base-url") { Description = "The content server's base URL the app is given (globalURL)", DefaultValueFactory = _ => DefaultBaseUrl };
        var root = new RootCommand("Builds the content server's folder from content/: catalogue, bundles, target databases, wall-panel bundles") { output, content, baseUrl };
        root.SetAction(result =>
        {
            try
            {
                // The null-forgiving marks rest on --out being required and the other two having
                // defaults.
                var report = ContentBuild.Run(result.GetValue(content)!, result.GetValue(output)!, result.GetValue(baseUrl)!);
                Console.WriteLine($"built {report.Products.Count} products into {report.ServerFolder}");
                return 0;
            }
            catch (ContentBuildException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return root.Parse(args).Invoke();
    }
}
