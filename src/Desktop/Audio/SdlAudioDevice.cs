using SDL;
using Trailbook.Engine;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Audio;

/// <summary>
/// Plays the mixer's output on the default sound card through an SDL audio stream, fed from the
/// frame loop. It keeps a small lead of queued sound against frame jitter and drops what piles
/// up when frames come faster than real time.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private const int Rate = 48000;
    private const int ChannelCount = 2;
    private const int BytesPerSecond = Rate * ChannelCount * sizeof(float);
    private const int LeadBytes = BytesPerSecond / 20;
    private const int MaxQueuedBytes = BytesPerSecond / 4;

    private SDL_AudioStream* _stream;

    private SdlAudioDevice(SDL_AudioStream* stream)
    {
        _stream = stream;
    }

    public int SampleRate => Rate;

    public int Channels => ChannelCount;

    /// <summary>The driver SDL chose ("pulseaudio", "dummy"...).</summary>
    public string Driver { get; private init; } = "";

    /// <summary>Opens the default playback device, or says why not and returns none.</summary>
    public static SdlAudioDevice? Open(Log log)
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log.Warning($"no sound: SDL audio did not start ({SDL3.SDL_GetError()})");
            return null;
        }
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = ChannelCount, freq = Rate };
        var stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, null, IntPtr.Zero);
        if (stream is null)
        {
            log.Warning($"no sound: the playback device did not open ({SDL3.SDL_GetError()})");
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        SDL3.SDL_ResumeAudioStreamDevice(stream);
        var driver = SDL3.SDL_GetCurrentAudioDriver() ?? "";
        log.Info($"sound through SDL ({driver}, {Rate} Hz)");
        return new SdlAudioDevice(stream) { Driver = driver };
    }

    /// <summary>Plays the world's sound on the sound card when one opens; the mixer keeps its silent device otherwise.</summary>
    public static void Install(World world)
    {
        var device = Open(world.Log);
        if (device is not null)
        {
            AudioMixer.Of(world).UseDevice(device);
        }
    }

    /// <summary>Bytes of sound waiting to be played.</summary>
    public int QueuedBytes => _stream is null ? 0 : SDL3.SDL_GetAudioStreamQueued(_stream);

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_stream is null)
        {
            return;
        }
        var queued = SDL3.SDL_GetAudioStreamQueued(_stream);
        if (queued > MaxQueuedBytes)
        {
            SDL3.SDL_ClearAudioStream(_stream);
            queued = 0;
        }
        if (queued == 0)
        {
            var lead = new float[LeadBytes / sizeof(float)];
            fixed (float* silence = lead)
            {
                SDL3.SDL_PutAudioStreamData(_stream, (IntPtr)silence, LeadBytes);
            }
        }
        fixed (float* data = samples)
        {
            SDL3.SDL_PutAudioStreamData(_stream, (IntPtr)data, samples.Length * sizeof(float));
        }
    }

    public void Dispose()
    {
        if (_stream is null)
        {
            return;
        }
        SDL3.SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
