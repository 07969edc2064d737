/*
 * Loads each listed assembly by name, has NamespaceGraph read from its compiled code which
 * namespace uses which, and fails on any group that use each other. The second argument of a case
 * names, parted by spaces, the types left out as users.
 */
using System.Reflection;

namespace Trailbook.Architecture.Tests;

/// <summary>Inside each assembly, namespaces use each other one way: a layer below never reaches back up.</summary>
public class NamespaceCycleTests
{
    [Theory]
    [InlineData("Trailbook.Engine", "Trailbook.Engine.World Trailbook.Engine.WorldOptions")]
    [InlineData("Trailbook.Tracking.Sdk", "")]
    [InlineData("Trailbook.Tracking", "")]
    [InlineData("Trailbook.Desktop", "Trailbook.Desktop.DesktopHost")]
    [InlineData("Trailbook.ContentServer", "Trailbook.ContentServer.ContentServerHost Trailbook.ContentServer.ContentServerOptions")]
    [InlineData("Trailbook.ContentPipeline", "")]
    [InlineData("Trailbook.ContentRelease", "")]
    [InlineData("Trailbook.Behaviours", "")]
    [InlineData("Trailbook", "")]
    public void No_two_namespaces_of_an_assembly_use_each_other(string assembly, string compositionRoots)
    {
        // An empty argument splits into no entries, so such a case leaves no type out.
        var graph = NamespaceGraph.Of(Assembly.Load(assembly), compositionRoots.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet());
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "namespaces that use each other:\n" + string.Join("\n\n", cycles.Select(group => string.Join("\n", graph.UsesWithin(group)))));
    }
}
