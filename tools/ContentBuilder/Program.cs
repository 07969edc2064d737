/*
 * Command line with three commands, build, check and publish, whose handlers return the process
 * exit code: 0 for success, 1 for failure. Build and publish both run the check first and write
 * nothing if it reports errors; warnings do not stop them. The work itself then goes through Run,
 * which turns a content error into a message and exit code 1.
 */
using System.CommandLine;
using Trailbook.ContentPipeline;
using Trailbook.ContentPipeline.Checks;
using Trailbook.ContentPipeline.Publishing;

namespace Trailbook.Tools.ContentBuilder;

internal static class Program
{
    private const string DefaultBaseUrl = "http://127.0.0.1:8080/";
    private const string Guides = "Making books: docs/AUTHORING.md; building, publishing and serving: docs/OPERATING.md.";

    private static int Main(string[] args)
    {
        var content = new Option<string>("--content") { Description = "The source content folder (catalogue/catalogue.json and products/)", DefaultValueFactory = _ => ContentLocation.TryFind() ?? "content" };
        var baseUrl = new Option<string>("--base-url") { Description = "The content server's base URL the app is given (globalURL)", DefaultValueFactory = _ => DefaultBaseUrl };
        var output = new Option<string>("--out") { Description = "Folder to write the content server's files into", Required = true };
        var published = new Option<string?>("--published") { Description = "A publish folder (or a release in it) to compare versions with: a book whose files changed at the same version is an error" };
        var publishRoot = new Option<string>("--to") { Description = "The publish folder the content server serves: releases/, current and previous are kept in it", Required = true };

        var build = new Command("build", "Checks the content, then builds the content server's folder in place: catalogue, bundles, target databases, covers, wall-panel bundles") { content, output, baseUrl };
        build.SetAction(result => Build(result.GetValue(content)!, result.GetValue(output)!, result.GetValue(baseUrl)!));
        var check = new Command("check", "Checks the content and says, with file, line and column, what would go wrong on a device; exits with 1 when there is an error, 0 when there are only warnings") { content, published };
        // The report's lines are already printed by Check, so only the exit code is decided here;
        // warnings alone still give 0.
        check.SetAction(result => Check(result.GetValue(content)!, result.GetValue(published)) is { HasErrors: false } ? 0 : 1);
        var publish = new Command("publish", "Checks the content, builds it into a new release of the publish folder and switches the served release to it in one step; the previous release stays reachable until the next publish") { content, publishRoot, baseUrl };
        publish.SetAction(result => Publish(result.GetValue(content)!, result.GetValue(publishRoot)!, result.GetValue(baseUrl)!));

        var root = new RootCommand($"Trailbook's content builder: checks books, builds and publishes the content server's folder. {Guides}") { build, check, publish };
        return root.Parse(args).Invoke();
    }

    private static int Build(string content, string output, string baseUrl)
    {
        // With no published folder given, book versions are not compared with an earlier release;
        // a plain build checks the content alone.
        if (Check(content, null).HasErrors)
        {
            Console.Error.WriteLine("nothing was built; mend the errors above and build again");
            return 1;
        }
        return Run(() =>
        {
            var report = ContentBuild.Run(content, output, baseUrl);
            Console.WriteLine($"built {report.Products.Count} products into {report.ServerFolder}");
        });
    }

    private static int Publish(string content, string root, string baseUrl)
    {
        // Compares with the release being served now, so a book changed without a new version
        // stops the publish. When there is no current release Current gives null and that
        // comparison is left out.
        if (Check(content, ContentPublish.Current(root)).HasErrors)
        {
            Console.Error.WriteLine("nothing was published; mend the errors above and publish again");
            return 1;
        }
        return Run(() =>
        {
            var report = ContentPublish.Run(content, root, baseUrl);
            Console.WriteLine($"published {report.Build.Products.Count} products as {Path.GetRelativePath(report.PublishRoot, report.Release)}; serve {report.PublishRoot}");
        });
    }

    private static CheckReport Check(string content, string? published)
    {
        // The option accepts a publish folder or a single release. If the path has a current
        // release, that release is compared; otherwise the path is used as given.
        if (published is not null && ContentPublish.Current(published) is { } current)
        {
            published = current;
        }
        var report = ContentCheck.Run(content, new CheckOptions { Types = SceneTypes.Registry(), AppContent = ContentLocation.TryFind(), Published = published });
        // Every line goes to standard output, errors included; only the closing messages of a
        // failed build or publish go to standard error.
        foreach (var line in report.Lines)
        {
            Console.WriteLine(line);
        }
        Console.WriteLine($"check: {report.Summary}");
        return report;
    }

    /// <summary>
    /// Only ContentBuildException is reported as a plain message, since it describes a problem in
    /// the content. Any other exception passes through to the caller with its details intact.
    /// </summary>
    private static int Run(Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
