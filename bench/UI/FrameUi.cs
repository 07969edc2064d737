using System.Numerics;
using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Storage;

namespace Trailbook.Bench.UI;

/// <summary>One whole frame in the window (under Xvfb on servers) with 1000 UI elements drawn by raylib.</summary>
public sealed class FrameUi : IBenchmark
{
    public string Name => "frame_ui_1000_elements_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var root = Path.Combine(Path.GetTempPath(), "trailbook-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { Folders = AppFolders.Under(root) });
            using var host = new DesktopHost(world);
            UiScreen.Build(world);
            var frame = 0;
            return Trailbook.Bench.Measure.MedianMilliseconds(() =>
            {
                world.Input.SetMousePosition(new Vector2(frame * 7 % 540, frame * 13 % 960));
                frame++;
                host.Step();
            }, warmups: 20, runs: 101);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
