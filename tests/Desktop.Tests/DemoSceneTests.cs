using System.Numerics;
using Trailbook.Engine.Content;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tests;

[Collection(nameof(WindowCollection))]
public sealed class DemoSceneTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_demo_shows_the_lit_model_and_a_quad_with_the_globe_cameras_view()
    {
        using var stage = new Stage(fixture);
        stage.World.Scenes.AddSource(new FolderContentSource(Content()));
        stage.World.Scenes.LoadScene("Demo");
        stage.Host.Step();
        var shot = stage.Photograph();

        var main = Camera.Main(stage.World)!;
        Color32 Seen(Vector3 world)
        {
            var p = main.WorldToScreenPoint(world);
            return shot.GetPixel32((int)p.X, (int)p.Y);
        }
        var wall = Seen(new Vector3(0, 0.75f, -0.62f));
        Assert.True(wall.R > 120 && wall.G > 90 && wall.B < wall.G, $"the house's walls should look cream, saw {wall}");
        var roof = Seen(new Vector3(0, 1.6f, 0));
        Assert.True(roof.R > 90 && roof.G < 60, $"the roof should look red, saw {roof}");
        var monitor = stage.World.Find("Monitor")!.Transform;
        var globe = Seen(monitor.Position);
        Assert.True(globe.B > 100 && globe.B > globe.R, $"the monitor's centre should show the blue globe, saw {globe}");
        Assert.Equal(new Color32(0xF2, 0xC1, 0x4E), Seen(monitor.TransformPoint(new Vector3(-0.45f, 0.45f, 0))));
        Assert.Equal(new Color32(0x1E, 0x2A, 0x3A), shot.GetPixel32(10, 10));
    }

    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "scenes", "Demo.scene.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no content/scenes/Demo.scene.json above the test binaries");
    }
}
