using Trailbook.Engine.Core;

namespace Trailbook.Engine.Audio;

/// <summary>
/// Mixes the world's playing sources once a frame, as much sound as the frame lasted, and hands
/// it to the audio device; playback therefore keeps game time whether or not a device plays it.
/// </summary>
public sealed class AudioMixer : IFrameSystem, IMotionSource, IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private float[] _buffer = Array.Empty<float>();
    private double _carry;

    private AudioMixer(IAudioDevice device)
    {
        Device = device;
    }

    public IAudioDevice Device { get; private set; }

    public static AudioMixer Of(World world) => world.RequireService<AudioMixer>();

    /// <summary>Sends the sound to another device from the next frame on; the mixer owns it from then.</summary>
    public void UseDevice(IAudioDevice device)
    {
        if (device == Device)
        {
            return;
        }
        Device.Dispose();
        Device = device;
        _carry = 0;
    }

    public bool IsMoving => _sources.Exists(static s => s.IsActiveAndEnabled && s.isPlaying);

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Audio];

    public void Run(FrameSlot slot, World world)
    {
        var rate = Device.SampleRate;
        var channels = Device.Channels;
        _carry += world.Time.DeltaTime * (double)rate;
        var frames = (int)_carry;
        _carry -= frames;
        if (frames == 0)
        {
            return;
        }
        var length = frames * channels;
        if (_buffer.Length < length)
        {
            _buffer = new float[length];
        }
        var mix = _buffer.AsSpan(0, length);
        mix.Clear();
        foreach (var source in _sources.ToArray())
        {
            if (source.IsActiveAndEnabled)
            {
                source.MixInto(mix, frames, rate, channels);
            }
        }
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = Math.Clamp(mix[i], -1f, 1f);
        }
        Device.Submit(mix);
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    public void Dispose() => Device.Dispose();

    internal static AudioMixer Install(World world)
    {
        var mixer = new AudioMixer(new NullAudioDevice());
        world.AddService(mixer);
        world.AddSystem(mixer);
        return mixer;
    }
}
