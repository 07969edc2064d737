using System.Diagnostics;
using System.Numerics;
using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Video;

namespace Trailbook.Bench.Video;

/// <summary>
/// The main thread's cost of showing a new 720p video frame, in the window: the median frame with
/// a new picture from the player (its buffer swapped in and copied to the GPU) less the median
/// frame of the same scene with the player paused.
/// </summary>
public sealed class VideoUpload : IBenchmark
{
    private const int Frames = 121;

    public string Name => "video_upload_ms";

    public string Unit => "ms";

    public double Measure() => WindowedFrames.Run((world, host, _) =>
    {
        var player = Build(world);
        while (!player.isPlaying)
        {
            host.Step();
            Thread.Sleep(1);
        }
        var playing = Median(host, player, newFrames: true);
        player.Pause();
        var paused = Median(host, player, newFrames: false);
        return Math.Max(0, playing - paused);
    });

    private static VideoPlayer Build(World world)
    {
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -1.2f);
        var screen = world.CreateObject("Screen");
        screen.Transform.LocalScale = new Vector3(1.6f, 0.9f, 1);
        screen.AddComponent<MeshFilter>().SharedMesh = Mesh.Quad();
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        var player = screen.AddComponent<VideoPlayer>();
        player.clip = VideoClip.FromDecoder("720p", () => new SyntheticVideoDecoder(1280, 720, 60, 60 * 600));
        return player;
    }

    /// <summary>The median time of the frames that showed a new picture (or of all, when paused).</summary>
    private static double Median(DesktopHost host, VideoPlayer player, bool newFrames)
    {
        var samples = new List<double>();
        for (var i = 0; samples.Count < Frames && i < Frames * 4; i++)
        {
            var shown = player.frame;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 10 && (!newFrames || player.frame != shown))
            {
                samples.Add(took);
            }
            Thread.Sleep(2);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
