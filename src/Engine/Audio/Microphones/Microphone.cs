using Trailbook.Engine.Core;

namespace Trailbook.Engine.Audio.Microphones;

/// <summary>
/// The world's microphone: the recording devices of its backends (the sound card's through the
/// desktop, and the virtual ones), recordings into clips that fill as the frames go by, and the
/// permission question. One device is chosen; it is listed first. A device that does not open
/// gives no clip and a log line, never an exception.
/// </summary>
public sealed class Microphone : IFrameSystem, IDisposable
{
    /// <summary>Chooses the system's first recording device that opens, or silence when none does.</summary>
    public const string SystemDevice = "system";

    private readonly List<IMicrophoneBackend> _backends = [new VirtualMicrophones()];
    private readonly Dictionary<string, Recording> _recordings = new(StringComparer.Ordinal);
    private readonly World _world;
    private string? _chosen;

    private Microphone(World world)
    {
        _world = world;
    }

    public static Microphone Of(World world) => world.RequireService<Microphone>();

    /// <summary>The device recordings use when none is named.</summary>
    public string ChosenDevice => _chosen ??= Resolve(SystemDevice);

    /// <summary>The chosen device first, then every other device the backends list.</summary>
    public string[] devices =>
        new[] { ChosenDevice }.Concat(_backends.SelectMany(b => b.Devices).Where(d => d != ChosenDevice)).Distinct().ToArray();

    /// <summary>Adds a backend whose devices come before the virtual ones; the microphone disposes it at the end.</summary>
    public void AddBackend(IMicrophoneBackend backend) => _backends.Insert(_backends.Count - 1, backend);

    /// <summary>Chooses a device by name, or <see cref="SystemDevice"/>.</summary>
    public void Choose(string device) => _chosen = Resolve(device);

    /// <summary>
    /// Starts recording mono sound at <paramref name="frequency"/> into a clip of
    /// <paramref name="lengthSec"/> seconds, which fills as the frames go by; a looping recording
    /// wraps round, another stops when the clip is full. Null when the device does not open.
    /// </summary>
    public AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        var device = DeviceOf(deviceName);
        End(device);
        if (lengthSec < 1 || frequency < 1)
        {
            _world.Log.Warning($"no device: microphone '{device}' cannot record {lengthSec} s at {frequency} Hz");
            return null;
        }
        var stream = Open(device, frequency);
        if (stream is null)
        {
            return null;
        }
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency);
        _recordings[device] = new Recording(stream, clip, loop);
        return clip;
    }

    /// <summary>Takes what the device still holds and closes it.</summary>
    public void End(string? deviceName)
    {
        var device = DeviceOf(deviceName);
        if (_recordings.Remove(device, out var recording))
        {
            recording.Drain(0);
            recording.Close();
        }
    }

    /// <summary>The device is recording: started, not ended, and (unless looping) its clip not yet full.</summary>
    public bool IsRecording(string? deviceName) =>
        _recordings.TryGetValue(DeviceOf(deviceName), out var r) && r.Active;

    /// <summary>The sample frame the next captured sound goes to.</summary>
    public int GetPosition(string? deviceName) =>
        _recordings.TryGetValue(DeviceOf(deviceName), out var r) ? r.Position : 0;

    /// <summary>Asks for the chosen device, opening it once.</summary>
    public MicrophonePermission RequestPermission()
    {
        using var stream = Open(ChosenDevice, 44100);
        if (stream is null)
        {
            return MicrophonePermission.Unavailable;
        }
        if (stream.Refused)
        {
            _world.Log.Info($"microphone '{ChosenDevice}': the user did not allow recording");
            return MicrophonePermission.Refused;
        }
        return MicrophonePermission.Granted;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Microphone];

    public void Run(FrameSlot slot, World world)
    {
        foreach (var recording in _recordings.Values)
        {
            recording.Drain(world.Time.DeltaTime);
        }
    }

    public void Dispose()
    {
        foreach (var recording in _recordings.Values)
        {
            recording.Close();
        }
        _recordings.Clear();
        foreach (var backend in _backends.OfType<IDisposable>())
        {
            backend.Dispose();
        }
    }

    /// <summary>The named device, or the chosen one when none is named.</summary>
    private string DeviceOf(string? deviceName) => string.IsNullOrEmpty(deviceName) ? ChosenDevice : deviceName;

    private IMicrophoneStream? Open(string device, int frequency)
    {
        var backend = _backends.FirstOrDefault(b => b.Devices.Contains(device)) ?? _backends.FirstOrDefault(b => b.Handles(device));
        if (backend is null)
        {
            _world.Log.Warning($"no device: there is no microphone '{device}'");
            return null;
        }
        try
        {
            return backend.Open(device, frequency);
        }
        catch (MicrophoneException e)
        {
            _world.Log.Warning($"no device: microphone '{device}' did not open ({e.Message})");
            return null;
        }
    }

    private string Resolve(string device)
    {
        if (device != SystemDevice)
        {
            return device;
        }
        foreach (var listed in _backends.SelectMany(b => b.Devices))
        {
            using var probe = Open(listed, 44100);
            if (probe is not null)
            {
                return listed;
            }
        }
        _world.Log.Info("no microphone on this system opens: recordings hear silence");
        return VirtualMicrophones.Silence;
    }

    internal static Microphone Install(World world)
    {
        var microphone = new Microphone(world);
        world.AddService(microphone);
        world.AddSystem(microphone);
        return microphone;
    }

    private sealed class Recording(IMicrophoneStream stream, AudioClip clip, bool loop)
    {
        public bool Active { get; private set; } = true;

        public int Position { get; private set; }

        public void Drain(double frameSeconds)
        {
            if (!Active)
            {
                return;
            }
            var sound = stream.Take(frameSeconds);
            while (sound.Length > 0)
            {
                var count = Math.Min(sound.Length, clip.Samples - Position);
                clip.Write(sound[..count], Position);
                Position += count;
                sound = sound[count..];
                if (Position < clip.Samples)
                {
                    continue;
                }
                if (!loop)
                {
                    Close();
                    return;
                }
                Position = 0;
            }
        }

        public void Close()
        {
            Active = false;
            stream.Dispose();
        }
    }
}
