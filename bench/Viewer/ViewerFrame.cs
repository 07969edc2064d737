using Trailbook.Behaviours.Viewer;
using Trailbook.Desktop;
using Trailbook.Engine.Content;

namespace Trailbook.Bench.Viewer;

/// <summary>
/// One whole frame of the welcome book's model viewer in the window (Xvfb with Mesa on servers), turned
/// to landscape: four models, the tower picked and outlined with its clip playing, the GUI's controls and open list.
/// </summary>
public sealed class ViewerFrame : IBenchmark
{
    public string Name => "viewer_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var content = new BuiltContent();
        var world = content.World;
        world.Scenes.AddSource(new FolderContentSource(content.Build.BuiltInFolder));
        using var host = new DesktopHost(world, new DesktopOptions { ContentRoot = content.ContentFolder });
        world.Scenes.LoadScene("ostrel_welcome");
        for (var i = 0; i < 90 && world.Screen.Width < world.Screen.Height; i++)
        {
            host.Step();
        }
        var viewer = world.FindObjectOfType<DemoController>()!;
        viewer.SelectModel(0);
        host.Step();
        viewer.SelectedAnimation = 1;
        viewer.ModelListOpen = true;
        return Bench.Measure.MedianMilliseconds(() => host.Step(), warmups: 30, runs: 301);
    }
}
