/*
 * Checks how VideoPlayer starts, pauses, loops, ends and fails, on a VideoStage whose frames are
 * stepped by hand. Most tests await preparation, call Play, step a number of frames and then
 * compare the player's time with the picture shown and, where the clip has sound, with the voice.
 * A step lasts a sixtieth of a second and the clips hold 30 pictures a second, so two steps make
 * one picture. Times are checked as ranges, which leave room for a few frames at the start.
 */
using Trailbook.Engine.Core;
using Trailbook.Engine.Video;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>The sound has been mixed one frame further than the picture that was chosen by it during the frame.</summary>
    [Fact]
    public async Task The_picture_shows_the_frame_due_at_the_time_played_and_the_sound_is_the_clock()
    {
        using var stage = new VideoStage(seconds: 4, soundSeconds: 4);
        await stage.PrepareAsync();
        Assert.Equal(0, stage.ShownFrame);

        stage.Player.Play();
        stage.Step(90);

        Assert.True(stage.Voice.isPlaying);
        Assert.InRange(stage.Voice.time - stage.Player.time, 0, 1 / 60.0 + 1e-4);
        Assert.InRange(stage.Player.time, 1.45, 1.55);
        // Ninety steps are 1.5 seconds, and 1.5 × 30 puts picture 45 at the upper end.
        Assert.InRange(stage.ShownFrame, 43, 45);
        Assert.Equal(stage.ShownFrame, (int)stage.Player.frame);
    }

    [Fact]
    public async Task Disabling_pauses_picture_and_sound_and_enabling_resumes_both_where_they_stood()
    {
        using var stage = new VideoStage(seconds: 4, soundSeconds: 4);
        await stage.PrepareAsync();
        stage.Player.Play();
        stage.Step(30);

        stage.Screen.SetActive(false);
        // Read after the screen is disabled, so the exact comparison below shows that no time at
        // all passes while it is off.
        var stoodAt = stage.Player.time;
        stage.Step(30);
        Assert.False(stage.Player.isPlaying);
        Assert.Equal(stoodAt, stage.Player.time);

        stage.Screen.SetActive(true);
        stage.Step(30);

        Assert.True(stage.Player.isPlaying);
        Assert.True(stage.Voice.isPlaying);
        // Thirty steps add half a second to where the clip stood; a restart or a jump over the
        // pause would both miss this range.
        Assert.InRange(stage.Player.time, stoodAt + 0.45, stoodAt + 0.55);
        Assert.InRange(stage.Voice.time - stage.Player.time, 0, 1 / 60.0 + 1e-4);
    }

    [Fact]
    public async Task A_clip_plays_once_to_its_end_and_play_on_the_finished_clip_starts_it_again()
    {
        using var stage = new VideoStage(seconds: 1, soundSeconds: 1);
        var ends = 0;
        stage.Player.loopPointReached += _ => ends++;
        await stage.PrepareAsync();
        stage.Player.Play();
        // Seventy-five steps are 1.25 seconds, enough to run past the end of the one-second clip.
        stage.Step(75);

        Assert.False(stage.Player.isPlaying);
        Assert.False(stage.Voice.isPlaying);
        Assert.Equal(1, ends);

        stage.Player.Play();
        stage.Step(15);

        Assert.True(stage.Player.isPlaying);
        // Fifteen steps are 0.25 seconds counted from zero, so Play has rewound the finished clip
        // and not stayed at its end.
        Assert.InRange(stage.Player.time, 0.2, 0.3);
        Assert.InRange(stage.ShownFrame, 5, 8);
    }

    /// <summary>A second of frames from a file that announces another length (or none, as some containers do).</summary>
    private sealed class Misannounced(int announced) : IVideoDecoder
    {
        private readonly SyntheticVideoDecoder _frames = new(8, 4, VideoStage.Fps, (int)VideoStage.Fps);

        public int Width => _frames.Width;

        public int Height => _frames.Height;

        public double FramesPerSecond => _frames.FramesPerSecond;

        /// <summary>
        /// The one made-up value; everything else is passed on from the thirty real frames.
        /// </summary>
        public int FrameCount => announced;

        public bool ReadFrame(Engine.Rendering.Color32[] pixels) => _frames.ReadFrame(pixels);

        public void Rewind() => _frames.Rewind();

        public void Dispose() => _frames.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public async Task A_file_that_holds_other_than_it_announces_ends_after_its_last_frame(int announced)
    {
        // Against the 30 frames held, 0 announces no length and 90 three times too many. The end
        // therefore has to come from the frames running out, not from the announced count.
        using var stage = new VideoStage(seconds: 1, decoder: () => new Misannounced(announced));
        await stage.PrepareAsync();
        stage.Player.Play();

        stage.StepUntilStopped();
        Assert.False(stage.Player.isPlaying);
        Assert.InRange(stage.Player.time, 1, 1.1);
        // Pictures count from 0, so 29 is the last of thirty, and it stays on show after the stop.
        Assert.Equal(29, stage.ShownFrame);

        stage.Player.Play();
        stage.Step(6);
        Assert.True(stage.Player.isPlaying);
        Assert.InRange(stage.ShownFrame, 1, 5);
    }

    [Fact]
    public async Task A_looping_clip_starts_again_at_its_end()
    {
        using var stage = new VideoStage(seconds: 1);
        stage.Player.isLooping = true;
        await stage.PrepareAsync();
        stage.Player.Play();
        stage.Step(75);

        Assert.True(stage.Player.isPlaying);
        // After 1.25 seconds of a one-second clip, the time has wrapped round to about 0.25.
        Assert.InRange(stage.Player.time, 0.2, 0.3);
    }

    /// <summary>
    /// Each row gives a description, a decoder factory and whether the clip is a file. The factory
    /// that throws does so only when the player asks for a decoder, not while the rows are built.
    /// </summary>
    public static TheoryData<string, Func<IVideoDecoder>?, bool> Broken => new()
    {
        { "a file with no decoder installed", null, true },
        { "a decoder that cannot open the file", () => throw new VideoDecodeException("not a video"), false },
        { "a video without a single frame", () => new SyntheticVideoDecoder(8, 4, 30, 0), false },
        { "a video without a size", () => new SyntheticVideoDecoder(0, 0, 30, 10), false },
        { "a video announcing a picture larger than 4K", () => new SyntheticVideoDecoder(100_000, 100_000, 30, 10), false },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_clip_that_cannot_be_played_logs_one_error_and_stays_unprepared(string what, Func<IVideoDecoder>? decoder, bool fromFile)
    {
        using var stage = new VideoStage(seconds: 1, decoder: decoder, clip: fromFile ? VideoClip.FromFile("/nowhere/missing.avi") : null);
        var errors = 0;
        stage.Player.errorReceived += (_, _) => errors++;
        // Play is called without preparing first, so it has to start the preparation that fails.
        stage.Player.Play();
        await stage.Host.WaitUntilAsync("the clip's error", () => errors > 0, Waiting.Patience);
        stage.Player.Play();
        // The wait is meant to run out: false means that the second Play raised no further error
        // within 0.3 seconds.
        Assert.False(await stage.Host.StepUntilAsync(() => errors > 1, TimeSpan.FromSeconds(0.3)), "a second error");

        Assert.False(stage.Player.isPrepared, what);
        Assert.False(stage.Player.isPlaying);
        Assert.Equal(1, errors);
        Assert.Single(stage.Host.Log, e => e.Level == LogLevel.Error);
    }
}
