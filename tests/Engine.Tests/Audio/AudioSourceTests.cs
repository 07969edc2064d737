/*
 * Drives one AudioSource in a headless world and checks both its play position and the sound it
 * sends out. Every Step advances game time by 0.05 s, and the mixer submits that frame's samples
 * to the Capture device, which keeps them for the assertions. The shared source starts with a
 * one-second clip at a constant level of 0.5, so positions and mixed levels follow from simple
 * arithmetic.
 */
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;

namespace Trailbook.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };
    private readonly Capture _device = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // The capturing device has to be in place before the first Step, or that frame's samples
        // would not reach the list.
        AudioMixer.Of(_host.World).UseDevice(_device);
        _source = _host.CreateObject("Speaker").AddComponent<AudioSource>();
        _source.clip = Constant("one second", 1f, 0.5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a mono clip in which every sample has the same level, so a mixed sample has the same
    /// expected value wherever it is taken.
    /// </summary>
    private static AudioClip Constant(string name, float seconds, float level, int rate = 1000)
    {
        var clip = AudioClip.Create(name, (int)(seconds * rate), 1, rate);
        clip.SetData(Enumerable.Repeat(level, clip.Samples).ToArray(), 0);
        return clip;
    }

    [Fact]
    public void Time_follows_game_time_at_the_pitch_pauses_hold_it_and_stop_rewinds()
    {
        _source.Play();
        _host.Step(4);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.2f, _source.time, 3);

        _source.Pause();
        _host.Step(4);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.2f, _source.time, 3);
        _source.Play();
        _source.pitch = 2;
        // Two steps at pitch 2 add 2 * 0.05 * 2 = 0.2 s to the 0.2 s held by the pause.
        _host.Step(2);
        Assert.Equal(0.4f, _source.time, 3);

        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
        _source.Play();
        _host.Step(1);
        Assert.Equal(0.1f, _source.time, 3);
    }

    [Fact]
    public void A_clip_that_runs_out_stops_and_rewinds_while_a_looping_one_wraps_round()
    {
        _source.Play();
        // 21 steps are 1.05 s, just past the end of the clip. The 25 looping steps below are 1.25
        // s, which wraps to 0.25.
        _host.Step(21);
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);

        _source.loop = true;
        _source.Play();
        _host.Step(25);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.25f, _source.time, 3);
    }

    [Fact]
    public void The_mix_carries_the_clip_at_its_volume_on_both_channels_and_mute_silences_it_without_stopping_time()
    {
        _source.volume = 0.5f;
        _source.Play();
        _host.Step();
        // One 0.05 s frame at 48000 Hz is 2400 samples for each of two channels. The level is 0.5
        // from the clip times 0.5 volume.
        Assert.Equal(2 * 2400, _device.Samples.Count);
        Assert.All(_device.Samples, s => Assert.Equal(0.25f, s, 4));

        _device.Samples.Clear();
        _source.mute = true;
        _host.Step();
        Assert.All(_device.Samples, s => Assert.Equal(0f, s));
        Assert.Equal(0.1f, _source.time, 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_by_themselves_and_disabling_the_source_stops_everything()
    {
        _source.PlayOneShot(Constant("click", 0.1f, 0.9f), 0.5f);
        Assert.True(_source.isPlaying);
        _host.Step();
        Assert.Equal(0.45f, _device.Samples[0], 4);
        // Three steps in all are 0.15 s, longer than the 0.1 s click.
        _host.Step(2);
        Assert.False(_source.isPlaying);

        _source.Play();
        _source.PlayOneShot(Constant("click", 1f, 0.9f));
        _host.Step();
        // The clip at 0.5 and the click at 0.9 add up to 1.4, which the mix limits to 1.
        Assert.Equal(1f, _device.Samples[^1]);
        _source.Enabled = false;
        Assert.False(_source.isPlaying);
        _source.Enabled = true;
        _source.Play();
        Assert.Equal(0f, _source.time);
    }

    private sealed class Capture : IAudioDevice
    {
        public List<float> Samples { get; } = new();

        public int SampleRate => 48000;

        public int Channels => 2;

        /// <summary>
        /// A span cannot be kept after the call, so its samples are copied into the list.
        /// </summary>
        public void Submit(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());

        public void Dispose()
        {
        }
    }
}
