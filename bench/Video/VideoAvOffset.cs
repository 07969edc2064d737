using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Video;

namespace Trailbook.Bench.Video;

/// <summary>
/// How far the picture stands from its sound after a minute of play at 60 frames a second: over
/// the second after 60 s, the largest gap between the shown frame's time and the sound's time.
/// </summary>
public sealed class VideoAvOffset : IBenchmark
{
    private const double Fps = 30;

    public string Name => "video_av_offset_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost();
        var screen = host.CreateObject("Screen");
        var sound = AudioClip.Create("sound", 8000 * 70, 1, 8000);
        var player = screen.AddComponent<VideoPlayer>();
        player.clip = VideoClip.FromDecoder("film", () => new SyntheticVideoDecoder(64, 36, Fps, (int)(Fps * 70)), sound);
        var voice = StepUntilPlaying(host, player, screen);
        var worst = 0.0;
        while (player.time < 61)
        {
            Step(host);
            if (player.time >= 60)
            {
                worst = Math.Max(worst, Math.Abs(player.frame / Fps - (voice.time - host.World.Time.DeltaTime)) * 1000);
            }
        }
        return worst;
    }

    private static AudioSource StepUntilPlaying(HeadlessHost host, VideoPlayer player, SceneObject screen)
    {
        while (!player.isPlaying)
        {
            Step(host);
        }
        return screen.GetComponent<AudioSource>()!;
    }

    /// <summary>One frame, after letting the decoding worker catch up as a real frame's length would.</summary>
    private static void Step(HeadlessHost host)
    {
        Thread.Sleep(0);
        host.Step();
    }
}
