using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Storage;

namespace Trailbook.Bench;

/// <summary>Times whole frames in the window (Xvfb with Mesa on servers) for a world built in a temporary folder.</summary>
public static class WindowedFrames
{
    /// <param name="build">Fills the world once the window is attached.</param>
    /// <param name="beforeFrame">Changes something before each timed frame; gets the frame number.</param>
    public static double MedianMilliseconds(Action<World> build, Action<World, int> beforeFrame) =>
        Run((world, host, _) =>
        {
            build(world);
            var frame = 0;
            return Measure.MedianMilliseconds(() =>
            {
                beforeFrame(world, frame++);
                host.Step();
            }, warmups: 20, runs: 101);
        });

    /// <summary>Measures in a world with the window attached, its folders under a temporary root (also given) removed afterwards.</summary>
    public static double Run(Func<World, DesktopHost, string, double> measure)
    {
        var root = Path.Combine(Path.GetTempPath(), "trailbook-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { Folders = AppFolders.Under(root) });
            using var host = new DesktopHost(world);
            return measure(world, host, root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
