using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Audio;

/// <summary>
/// Plays a clip through the world's mixer: play, pause, stop (which rewinds), loop, mute (time
/// still runs), pitch (speed and tone), and one-shots that play over the clip. A source that is
/// disabled or whose object is deactivated stops. Time follows game time, with a sound card or
/// without one.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public float volume = 1;
    public float pitch = 1;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    private readonly List<Voice> _oneShots = new();
    private AudioClip? _clip;
    private Voice? _voice;
    private bool _paused;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }
            StopClip();
            _clip = value;
        }
    }

    /// <summary>The clip or a one-shot is sounding (a paused clip is not).</summary>
    public bool isPlaying => (_voice is not null && !_paused) || _oneShots.Count > 0;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _clip is null || _voice is null ? 0 : (float)(_voice.Position / _clip.Frequency);
        set => Seek(_clip is null ? 0 : value * _clip.Frequency);
    }

    /// <summary>Sample frames into the clip.</summary>
    public int timeSamples
    {
        get => _voice is null ? 0 : (int)_voice.Position;
        set => Seek(value);
    }

    /// <summary>Plays from the start, or goes on from where a pause left the clip.</summary>
    public void Play()
    {
        if (!CanPlay() || _clip is null)
        {
            return;
        }
        if (_voice is not null && _paused)
        {
            _paused = false;
            return;
        }
        _voice = new Voice(_clip, 1);
        _paused = false;
    }

    public void Pause()
    {
        if (_voice is not null)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    /// <summary>Stops the clip and every one-shot and rewinds to the start.</summary>
    public void Stop()
    {
        StopClip();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever else plays, at a share of the volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1)
    {
        if (CanPlay())
        {
            _oneShots.Add(new Voice(oneShot, volumeScale));
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    internal override void OnAttachedToWorld() => AudioMixer.Of(World).Add(this);

    internal override void OnDetachedFromWorld() => AudioMixer.Of(World).Remove(this);

    internal void MixInto(Span<float> output, int frames, int rate, int channels)
    {
        var gain = mute ? 0 : volume;
        if (_voice is not null && !_paused && !_voice.MixInto(output, frames, rate, channels, gain, pitch, loop))
        {
            StopClip();
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].MixInto(output, frames, rate, channels, gain * _oneShots[i].VolumeScale, pitch, false))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void StopClip()
    {
        _voice = null;
        _paused = false;
    }

    private void Seek(double frames)
    {
        if (_clip is null)
        {
            return;
        }
        if (_voice is null)
        {
            _voice = new Voice(_clip, 1);
            _paused = true;
        }
        _voice.Position = Math.Clamp(frames, 0, _clip.Samples);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"{Name}: an audio source that is disabled or inactive cannot play");
        return false;
    }
}
