/*
 * Exercises the microphone of a headless world with tone, file, denied and silent devices. No real
 * time passes: each Step advances the game clock by one fixed frame, and the tests work out from
 * it how many samples a clip must hold. Samples are read back from the clip and compared with the
 * source, and failed openings are checked through the host's log.
 */
using Trailbook.Engine.Audio;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Audio;

public sealed class MicrophoneTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, one step records 400 samples at 8000 Hz or 50 at 1000 Hz. xunit makes a
    /// new instance for each test, so no test sees another's device choice.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };

    private Microphone Mic => Microphone.Of(_host.World);

    public void Dispose() => _host.Dispose();

    private static float[] All(AudioClip clip)
    {
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        return samples;
    }

    [Fact]
    public void A_tone_fills_the_clip_as_game_time_passes_and_a_full_clip_stops_recording()
    {
        Mic.Choose("tone:1000");
        Assert.Equal("tone:1000", Mic.devices[0]);
        var clip = Mic.Start(null, loop: false, 1, 8000)!;
        Assert.Equal((1, 8000, 8000), (clip.Channels, clip.Frequency, clip.Samples));
        _host.Step();
        Assert.Equal(400, Mic.GetPosition(null));
        var samples = All(clip);
        // Sample 3 of a 1000 Hz tone at 8000 Hz is 3/8 of a turn in: 0.5 * sin(135°), about 0.354.
        Assert.Equal(0.5f * MathF.Sin(2 * MathF.PI * 1000 * 3 / 8000), samples[3], 4);
        // Samples 0 to 399 are written so far, so the one at the recording position is still zero.
        Assert.Equal(0f, samples[400]);

        // Twenty more steps make 1.05 s, just past the clip's one second.
        _host.Step(20);
        Assert.False(Mic.IsRecording(null));
        Assert.Equal(0.5f, All(clip).Max(), 2);
    }

    [Fact]
    public void A_looping_recording_wraps_round_until_it_is_ended()
    {
        var clip = Mic.Start("tone", loop: true, 1, 1000)!;
        // 25 steps are 1.25 s or 1250 samples; the clip holds 1000, so the position comes round to
        // 250.
        _host.Step(25);
        Assert.True(Mic.IsRecording("tone"));
        Assert.Equal(250, Mic.GetPosition("tone"));
        Mic.End("tone");
        Assert.False(Mic.IsRecording("tone"));
        // The last sample was written on the first pass and must survive both the wrap and End.
        Assert.NotEqual(0f, All(clip)[999]);
    }

    [Fact]
    public void A_wav_device_plays_its_file_once_as_mono_at_the_recording_rate()
    {
        var path = Path.Combine(_host.DataRoot, "voice.wav");
        // Four stereo frames at 4000 Hz. Averaging the channels gives 0.3, 0.3, -0.4, -0.4, and
        // recording at 8000 Hz doubles them to eight samples, so index 8 is the first silent one.
        var stereo = AudioClip.FromSamples("voice", [0.2f, 0.4f, 0.2f, 0.4f, -0.6f, -0.2f, -0.6f, -0.2f], 2, 4000);
        WavWriter.Save(path, stereo);
        var clip = Mic.Start("wav:" + path, loop: false, 2, 8000)!;
        _host.Step(40);
        var samples = All(clip);
        Assert.Equal(0.3f, samples[0], 3);
        Assert.Equal(-0.4f, samples[7], 3);
        Assert.Equal(0f, samples[8]);
    }

    [Theory]
    [InlineData("wav:/no/such/file.wav")]
    [InlineData("wav:1 Hz")]
    [InlineData("wav:400000 Hz")]
    [InlineData("wav:an hour")]
    [InlineData("tone:loud")]
    [InlineData("no such microphone")]
    public void A_device_that_does_not_open_gives_no_clip_and_a_log_line(string device)
    {
        // Attribute arguments must be constants, so three of the cases are labels swapped here for
        // real files: rates of 1 Hz and 400,000 Hz, and 3,600,000 frames at 1000 Hz, which last an
        // hour.
        device = device switch
        {
            "wav:1 Hz" => "wav:" + Wave("slow.wav", 1, 8),
            "wav:400000 Hz" => "wav:" + Wave("fast.wav", 400_000, 8),
            "wav:an hour" => "wav:" + Wave("long.wav", 1000, 3_600_000),
            _ => device,
        };
        Assert.Null(Mic.Start(device, loop: false, 5, 44100));
        Assert.Contains(_host.Log, e => e.Message.StartsWith("no device: ", StringComparison.Ordinal) && e.Message.Contains(device, StringComparison.Ordinal));
        Assert.False(Mic.IsRecording(device));
        // Choosing the same device does not throw; its failure shows in the permission answer
        // instead.
        Mic.Choose(device);
        Assert.Equal(MicrophonePermission.Unavailable, Mic.RequestPermission());
    }

    private string Wave(string name, int rate, int frames)
    {
        var path = Path.Combine(_host.DataRoot, name);
        Directory.CreateDirectory(_host.DataRoot);
        File.WriteAllBytes(path, TestSounds.SilentWav(rate, frames));
        return path;
    }

    [Fact]
    public void Permission_is_refused_for_the_denied_device_whose_recordings_hear_silence()
    {
        Mic.Choose(VirtualMicrophones.Denied);
        Assert.Equal(MicrophonePermission.Refused, Mic.RequestPermission());
        // Refusal does not keep Start from returning a clip; the clip just stays at zero while
        // time passes.
        var clip = Mic.Start(null, loop: false, 1, 1000)!;
        _host.Step(5);
        Assert.All(All(clip), s => Assert.Equal(0f, s));
        Mic.Choose("tone");
        Assert.Equal(MicrophonePermission.Granted, Mic.RequestPermission());
    }

    [Fact]
    public void Without_any_system_microphone_the_system_choice_falls_back_to_silence()
    {
        // The headless host offers no system microphone that opens, so the choice itself is
        // replaced by the silent device and the log tells of it.
        Mic.Choose(Microphone.SystemDevice);
        Assert.Equal(VirtualMicrophones.Silence, Mic.ChosenDevice);
        Assert.True(_host.Logged("no microphone on this system opens: recordings hear silence"));
    }
}
