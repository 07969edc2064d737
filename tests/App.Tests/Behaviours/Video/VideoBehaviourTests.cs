/*
 * Checks the video behaviours by stepping a headless host and reading its log, players, icons and
 * images. Synthetic builds clips from a generated decoder, so playback can be tested without a
 * video file, while the test for unplayable videos goes through file paths. Screen sets up an
 * object for PlayVideoCorrected, and Folded condenses the log so that its messages can be compared
 * in order. Tests that depend on a video getting ready or failing wait for that state with a time
 * limit, then step a fixed number of frames.
 */
using System.Numerics;
using Trailbook.Behaviours.Video;
using Trailbook.Desktop.Video;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Engine.Video;

namespace Trailbook.Tests.Behaviours.Video;

public sealed class VideoBehaviourTests
{
    /// <summary>
    /// Frames and samples are both scaled by the length, so picture and sound end together: 2.5 s
    /// gives 75 frames at 30 a second and 20000 samples at 8000 a second. The casts cut off
    /// fractions.
    /// </summary>
    private static VideoClip Synthetic(double seconds) =>
        VideoClip.FromDecoder("synthetic", () => new SyntheticVideoDecoder(8, 4, 30, (int)(seconds * 30)), AudioClip.Create("sound", (int)(seconds * 8000), 1, 8000));

    private static PlayVideoCorrected Screen(HeadlessHost host, VideoClip clip)
    {
        var screen = host.CreateObject("Screen");
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Diffuse")!);
        var video = screen.AddComponent<PlayVideoCorrected>();
        // No frame is stepped here, so the clip is in place before the caller lets the host run.
        video.videoToPlay = clip;
        return video;
    }

    /// <summary>Consecutive repeats of a line are folded, so a line logged every frame counts once.</summary>
    private static List<string> Folded(HeadlessHost host) =>
        host.Log.Select(e => e.Message).Where(m => m.Contains("Video", StringComparison.Ordinal))
            .Aggregate(new List<string>(), (lines, m) =>
            {
                // Compares with the last kept line alone, so A, A, B, A becomes A, B, A and a
                // message that comes back later still shows.
                if (lines.Count == 0 || lines[^1] != m)
                {
                    lines.Add(m);
                }
                return lines;
            });

    [Fact]
    public async Task The_video_routine_prepares_plays_logs_each_whole_second_played_once_and_finishes_once()
    {
        using var host = new HeadlessHost();
        var video = Screen(host, Synthetic(2.5));

        await host.WaitUntilAsync("the video to end", () => host.Logged("Done Playing Video"), TimeSpan.FromSeconds(20));
        // Half a second more gives a second finish or a late message the chance to reach the log.
        host.Step(30);

        var lines = Folded(host);
        Assert.Equal(["Preparing Video", "Done Preparing Video", "Playing Video", "Video Time: 0", "Video Time: 1", "Video Time: 2", "Done Playing Video"], lines);
        // Equal counts before and after folding mean that no line was repeated back to back, which
        // the folded list alone would hide.
        Assert.Equal(lines.Count, host.Log.Count(e => e.Message.Contains("Video", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Warning);
        Assert.True(host.World.RunInBackground);
        Assert.NotNull(video.videoPlayer!.texture);
        // The mesh has to show the player's own texture, so the very same object is expected.
        Assert.Same(video.videoPlayer.texture, video.GetComponent<MeshRenderer>()!.Material.MainTexture);
        Assert.Same(video.audioSource, video.videoPlayer.GetTargetAudioSource(0));
        Assert.False(video.audioSource!.isPlaying);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    public async Task A_video_that_cannot_be_played_gives_one_error_and_ends_the_routine(string kind)
    {
        using var host = new HeadlessHost();
        // Synthetic clips bring their own decoder; this clip is opened from a path, so the world
        // is given the OpenCV decoders first.
        OpenCvVideoDecoders.Install(host.World);
        var path = Path.Combine(host.DataRoot, "birds.avi");
        if (kind == "corrupt")
        {
            Directory.CreateDirectory(host.DataRoot);
            // 2048 zero bytes make a file that exists but holds no video, while in the missing
            // case nothing is written at the path.
            File.WriteAllBytes(path, new byte[2048]);
        }
        Screen(host, VideoClip.FromFile(path));

        await host.WaitUntilAsync("an error in the log", () => host.Log.Any(e => e.Level == LogLevel.Error), TimeSpan.FromSeconds(10));
        // Counted when the error appears and again 120 frames later: a routine that tried again
        // would add another error or another Preparing line.
        var preparing = host.Log.Count(e => e.Message == "Preparing Video");
        host.Step(120);

        Assert.Single(host.Log, e => e.Level == LogLevel.Error);
        Assert.Equal(preparing, host.Log.Count(e => e.Message == "Preparing Video"));
        Assert.DoesNotContain(host.Log, e => e.Message == "Done Preparing Video");
    }

    [Fact]
    public async Task The_play_pause_button_pauses_and_resumes_and_its_icon_shows_the_next_press()
    {
        using var host = new HeadlessHost();
        var screen = host.CreateObject("Screen");
        var player = screen.AddComponent<VideoPlayer>();
        player.clip = Synthetic(10);
        var icon = host.CreateObject("Icon").AddComponent<Image>();
        var texture = new Texture2D(2, 2);
        Sprite Icon(string name)
        {
            var sprite = Sprite.Create(texture, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            // The test tells the icons apart by name, since they are all cut from the same
            // texture.
            sprite.Name = name;
            return sprite;
        }
        var scenePicture = Icon("scene");
        icon.sprite = scenePicture;
        var button = host.CreateObject("Button").AddComponent<VideoPlayPaused>();
        (button.vid, button.spriteContainer, button.playSprite, button.pauseSprite) = (player, icon, Icon("play"), Icon("pause"));

        await host.WaitUntilAsync("the video to play", () => player.isPlaying, TimeSpan.FromSeconds(5));
        host.Step(30);
        // The scene's own picture is expected to stay until the first press, although the video is
        // already playing.
        var states = new List<(bool Playing, string Icon)> { (player.isPlaying, icon.sprite!.Name) };
        for (var press = 0; press < 2; press++)
        {
            button.ToogleVid();
            host.Step(30);
            states.Add((player.isPlaying, icon.sprite!.Name));
        }

        Assert.Equal([(true, "scene"), (false, "play"), (true, "pause")], states);
        // Two of the three runs of 30 frames are spent playing, which makes about 1 s. Had time
        // gone on during the pause, it would be near 1.5.
        Assert.InRange(player.time, 0.95, 1.05);
    }

    [Fact]
    public void The_picture_shows_exactly_while_its_sound_plays()
    {
        using var host = new HeadlessHost();
        var sound = host.CreateObject("Voice").AddComponent<AudioSource>();
        sound.clip = AudioClip.Create("beep", 4000, 1, 8000);
        var picture = host.CreateObject("Speaking");
        var image = picture.AddComponent<Image>();
        picture.AddComponent<ShowWHenPlay>().audio = sound;

        host.Step(5);
        var before = image.Enabled;
        sound.Play();
        host.Step();
        var whilePlaying = image.Enabled;
        // The beep lasts 4000 / 8000 = 0.5 s, about 30 frames, so 40 are enough for it to end.
        Assert.True(host.StepUntil(() => !sound.isPlaying, 40));
        // The picture lags by one frame: it is still on in the frame in which the sound runs out
        // and goes off in the next. A change to the order in which sound and behaviours are
        // updated can break this check.
        var inTheFrameItStopped = image.Enabled;
        host.Step();

        Assert.False(before);
        Assert.True(whilePlaying);
        Assert.True(inTheFrameItStopped);
        Assert.False(image.Enabled);
    }
}
