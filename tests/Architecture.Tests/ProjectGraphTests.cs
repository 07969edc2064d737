/*
 * Pins the reference graph of the source projects as their project files declare it: the direct
 * references of each, the full list of names, and what the headless ones reach through any chain.
 * The tests share one reading of the files, and a new project or reference needs its place in the
 * expected lists.
 */
namespace Trailbook.Architecture.Tests;

public class ProjectGraphTests
{
    /// <summary>
    /// Read once, when the class is initialised, so an unreadable project file fails all these
    /// tests together.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, SourceProject> Projects = SourceProject.ReadAll();

    [Theory]
    [InlineData("Trailbook.Engine", "")]
    [InlineData("Trailbook.Tracking.Sdk", "Trailbook.Engine")]
    [InlineData("Trailbook.Tracking", "Trailbook.Engine Trailbook.Tracking.Sdk")]
    [InlineData("Trailbook.Desktop", "Trailbook.Engine")]
    [InlineData("Trailbook.ContentRelease", "")]
    [InlineData("Trailbook.ContentServer", "Trailbook.ContentRelease")]
    [InlineData("Trailbook.ContentPipeline", "Trailbook.ContentRelease Trailbook.Engine Trailbook.Tracking")]
    [InlineData("Trailbook.Behaviours", "Trailbook.Engine Trailbook.Tracking.Sdk")]
    [InlineData("Trailbook", "Trailbook.Behaviours Trailbook.ContentPipeline Trailbook.ContentServer Trailbook.Desktop Trailbook.Engine Trailbook.Tracking Trailbook.Tracking.Sdk")]
    public void Each_project_references_only_the_layers_below_it(string project, string references)
    {
        // Compares in order: the references were sorted ordinally when read, so a row must list
        // them that way, with "Trailbook.Tracking" before "Trailbook.Tracking.Sdk".
        Assert.Equal(references.Split(' ', StringSplitOptions.RemoveEmptyEntries), Projects[project].Projects);
    }

    [Fact]
    public void Every_source_project_has_its_place_in_the_graph()
    {
        Assert.Equal(["Trailbook", "Trailbook.Behaviours", "Trailbook.ContentPipeline", "Trailbook.ContentRelease", "Trailbook.ContentServer", "Trailbook.Desktop", "Trailbook.Engine", "Trailbook.Tracking", "Trailbook.Tracking.Sdk"],
            Projects.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("Trailbook.Behaviours")]
    [InlineData("Trailbook.Tracking.Sdk")]
    [InlineData("Trailbook.Engine")]
    public void The_headless_layers_reach_no_window_and_no_OpenCV_by_any_path(string project)
    {
        string[] windowOrTracker = ["Trailbook.Desktop", "Trailbook.Tracking", "Trailbook"];
        var reachable = Projects[project].Reachable(Projects);
        Assert.Empty(reachable.Intersect(windowOrTracker));
        // Reachable excludes the starting project, so it is appended to have its own packages
        // checked too.
        var packages = reachable.Append(project).SelectMany(p => Projects[p].Packages);
        Assert.DoesNotContain(packages, p => p.StartsWith("OpenCvSharp", StringComparison.Ordinal) || p.StartsWith("Raylib", StringComparison.Ordinal) || p.Contains("SDL3", StringComparison.Ordinal));
    }
}
