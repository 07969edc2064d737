/*
 * Checks which of two elements named Go the locator returns when a third element may hide the
 * first of them. The scene is loaded and stepped once before the lookup, and the x of the returned
 * point tells which one was chosen.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Scripting;

namespace Trailbook.Tests.Scripting;

public sealed class UiElementLocatorTests
{
    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 60f)]
    public void Of_two_elements_with_one_name_the_one_on_top_is_found(bool covered, float expectedX)
    {
        using var host = new HeadlessHost();
        // With two dollar signs, double braces are the holes and single braces stay JSON. Cover
        // spans 0 to 80 and the first Go 40 to 80 on both axes, so an active Cover hides that Go
        // completely and the other, at x 100, is returned.
        host.AddScene("Look", $$"""
            { "objects": [
              { "id": "canvas", "name": "Canvas", "rect": { "anchor": "stretch" }, "components": [ { "type": "Canvas" } ] },
              { "name": "Go", "parent": "canvas", "rect": { "anchor": "bottom-left", "pivot": [0.5, 0.5], "pos": [60, 60], "size": [40, 40] }, "components": [ { "type": "RawImage" } ] },
              { "name": "Cover", "parent": "canvas", "active": {{(covered ? "true" : "false")}}, "rect": { "anchor": "bottom-left", "pivot": [0, 0], "pos": [0, 0], "size": [80, 80] }, "components": [ { "type": "RawImage" } ] },
              { "name": "Go", "parent": "canvas", "rect": { "anchor": "bottom-left", "pivot": [0.5, 0.5], "pos": [100, 200], "size": [40, 40] }, "components": [ { "type": "RawImage" } ] } ] }
            """);
        host.World.Scenes.LoadScene("Look");
        host.Step();

        Assert.True(new UiElementLocator().TryLocate(host.World, "Go", out var point));
        Assert.Equal(expectedX, point.X);
        // A name that no element has gives false, not an exception.
        Assert.False(new UiElementLocator().TryLocate(host.World, "Stop", out _));
    }
}
