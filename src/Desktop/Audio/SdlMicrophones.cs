/*
 * Lists the sound card's recording devices once and opens streams on them by name. The static Open
 * starts SDL's audio and builds the name table that Devices, Handles and the instance Open use.
 * The table does not change afterwards, so a device plugged in later is not in it. A stream handed
 * out is the caller's to dispose, while Dispose here gives back only the audio subsystem.
 */
using SDL;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Audio;

/// <summary>
/// The sound card's recording devices through SDL. Each opened device records into an SDL audio
/// stream on SDL's own thread; the frame loop drains it on the main thread.
/// </summary>
public sealed unsafe class SdlMicrophones : IMicrophoneBackend, IDisposable
{
    private readonly Dictionary<string, SDL_AudioDeviceID> _ids;
    /// <summary>
    /// True while this object holds a start of SDL's audio subsystem. SDL counts starts, so Dispose
    /// must give back exactly one, and none when the start failed.
    /// </summary>
    private bool _started;

    private SdlMicrophones(Dictionary<string, SDL_AudioDeviceID> ids, bool started)
    {
        _ids = ids;
        _started = started;
    }

    public IReadOnlyList<string> Devices => _ids.Keys.ToArray();

    /// <summary>Lists the recording devices SDL knows; none when SDL's audio does not start (the reason is logged).</summary>
    public static SdlMicrophones Open(Log log)
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log.Warning($"no microphones from the sound card: SDL audio did not start ({SDL3.SDL_GetError()})");
            return new SdlMicrophones(new Dictionary<string, SDL_AudioDeviceID>(), started: false);
        }
        var ids = new Dictionary<string, SDL_AudioDeviceID>(StringComparer.Ordinal);
        using var list = SDL3.SDL_GetAudioRecordingDevices();
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var name = SDL3.SDL_GetAudioDeviceName(list[i]) ?? $"recording device {(uint)list[i]}";
                // Names are the keys, so of two devices with the same name only the first in SDL's
                // list can be opened.
                ids.TryAdd(name, list[i]);
            }
        }
        foreach (var name in ids.Keys)
        {
            log.Info($"sound card microphone: {name}");
        }
        return new SdlMicrophones(ids, started: true);
    }

    public bool Handles(string device) => _ids.ContainsKey(device);

    public IMicrophoneStream Open(string device, int frequency)
    {
        if (!_ids.TryGetValue(device, out var id))
        {
            throw new MicrophoneException("not a recording device of the sound card");
        }
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        var stream = SDL3.SDL_OpenAudioDeviceStream(id, &wanted, null, IntPtr.Zero);
        if (stream is null)
        {
            throw new MicrophoneException(SDL3.SDL_GetError() ?? "SDL gave no reason");
        }
        // SDL opens a device stream paused, so nothing is recorded until it is resumed.
        if (!SDL3.SDL_ResumeAudioStreamDevice(stream))
        {
            // The reason is fetched before the stream is destroyed, as a later SDL call may
            // replace the last error.
            var reason = SDL3.SDL_GetError() ?? "SDL gave no reason";
            SDL3.SDL_DestroyAudioStream(stream);
            throw new MicrophoneException(reason);
        }
        return new SdlMicrophoneStream(stream);
    }

    public void Dispose()
    {
        if (_started)
        {
            _started = false;
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
