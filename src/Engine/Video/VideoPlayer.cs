using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> onto the renderer of its object (or <see cref="targetMaterialRenderer"/>).
/// A worker decodes a few frames ahead; each frame the main thread shows the newest frame that is
/// due. While the clip's sound plays, its sound source is the clock, so picture and sound stay in
/// step; without sound the picture keeps game time. Disabling the player pauses it and enabling
/// it resumes; <see cref="Play"/> on a finished clip starts it again. A clip that cannot be opened
/// or read logs one error and stays unprepared.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? clip;
    public bool playOnAwake = true;
    public bool isLooping;
    public VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;
    public AudioSource? targetAudioSource;
    public Renderer? targetMaterialRenderer;

    private VideoFrameQueue? _queue;
    private Texture2D? _texture;
    private AudioSource? _directSound;
    private bool _audioTrackEnabled = true;
    private bool _prepared;
    private bool _failed;
    private bool _playing;
    private bool _playWhenPrepared;
    private bool _resumeOnEnable;
    private double _time;

    /// <summary>Raised once the first frame is ready.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Raised each time the clip reaches its end, looping or not.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    public bool isPrepared => _prepared;

    public bool isPlaying => _playing;

    public bool isPaused => _prepared && !_playing;

    /// <summary>Seconds into the clip.</summary>
    public double time => _time;

    /// <summary>The number of the frame on show; -1 before the first.</summary>
    public long frame { get; private set; } = -1;

    /// <summary>The clip's length in seconds, once prepared.</summary>
    public double length => _queue is { IsOpen: true } q ? q.FrameCount / q.FramesPerSecond : 0;

    public double frameRate => _queue is { IsOpen: true } q ? q.FramesPerSecond : 0;

    /// <summary>The picture, made when the clip is prepared.</summary>
    public Texture2D? texture => _texture;

    public void EnableAudioTrack(ushort track, bool enabled)
    {
        if (track == 0)
        {
            _audioTrackEnabled = enabled;
        }
    }

    public void SetTargetAudioSource(ushort track, AudioSource source)
    {
        if (track == 0)
        {
            targetAudioSource = source;
        }
    }

    public AudioSource? GetTargetAudioSource(ushort track) => track == 0 ? targetAudioSource : null;

    /// <summary>Opens the clip and decodes its first frame in the background.</summary>
    public void Prepare()
    {
        if (_queue is not null || _failed)
        {
            return;
        }
        if (clip is null)
        {
            Fail("no clip is set");
            return;
        }
        var files = World.GetService<IVideoDecoderFactory>();
        var opened = clip;
        _queue = new VideoFrameQueue(() => opened.OpenDecoder(files), opened.Name);
    }

    /// <summary>Plays from where it stands, from the start when the clip has finished, or once prepared.</summary>
    public void Play()
    {
        if (_failed)
        {
            return;
        }
        if (!_prepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        if (_playing)
        {
            return;
        }
        if (AtEnd())
        {
            Rewind();
        }
        _playing = true;
        SyncSound();
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        if (_playing)
        {
            _playing = false;
            Sound()?.Pause();
        }
    }

    /// <summary>Stops and goes back to the first frame.</summary>
    public void Stop()
    {
        Pause();
        if (_prepared)
        {
            Rewind();
            Sound()?.Stop();
        }
    }

    protected override void Start()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (_resumeOnEnable)
        {
            _resumeOnEnable = false;
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (_playing || _playWhenPrepared)
        {
            _resumeOnEnable = true;
            Pause();
        }
    }

    protected override void Update()
    {
        if (!_prepared && !CheckPrepared())
        {
            return;
        }
        if (!_playing)
        {
            return;
        }
        AdvanceClock();
        if (AtEnd())
        {
            ReachEnd();
        }
        ShowDueFrame();
    }

    protected override void OnDestroy()
    {
        _queue?.Dispose();
        _queue = null;
        _texture?.Dispose();
    }

    private bool CheckPrepared()
    {
        if (_queue is null || _failed)
        {
            return false;
        }
        if (_queue.Error is { } error)
        {
            Fail(error);
            return false;
        }
        if (!_queue.IsOpen)
        {
            return false;
        }
        _texture = new Texture2D(_queue.Width, _queue.Height) { Name = clip!.Name };
        var renderer = targetMaterialRenderer ?? GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.Material.MainTexture = _texture;
        }
        _prepared = true;
        ShowDueFrame();
        prepareCompleted?.Invoke(this);
        if (_playWhenPrepared)
        {
            _playWhenPrepared = false;
            Play();
        }
        return true;
    }

    private void AdvanceClock()
    {
        var sound = Sound();
        if (sound is not null && sound.clip == clip!.Sound && sound.isPlaying)
        {
            _time = sound.time;
            return;
        }
        _time += Time.DeltaTime;
        SyncSound();
    }

    /// <summary>Starts the sound at the picture's time when it should be playing and is not (after a pause, a rewind, a disabled source).</summary>
    private void SyncSound()
    {
        var sound = Sound();
        var soundClip = clip!.Sound;
        if (sound is null || soundClip is null || !sound.IsActiveAndEnabled || _time >= soundClip.Length)
        {
            return;
        }
        if (sound.clip == soundClip && sound.isPlaying)
        {
            return;
        }
        sound.clip = soundClip;
        sound.time = (float)_time;
        sound.Play();
    }

    /// <summary>
    /// The clock has passed the clip's length, or, for files that announce no length or more frames
    /// than they hold, the last frame the decoder gave has had its time.
    /// </summary>
    private bool AtEnd()
    {
        var queue = _queue!;
        if (queue.FrameCount > 0 && _time >= length)
        {
            return true;
        }
        return queue.IsExhausted && _time >= (frame + 1) / queue.FramesPerSecond;
    }

    private void ReachEnd()
    {
        loopPointReached?.Invoke(this);
        if (isLooping)
        {
            Rewind();
            Sound()?.Stop();
            SyncSound();
            return;
        }
        _playing = false;
        Sound()?.Stop();
    }

    private void Rewind()
    {
        _time = 0;
        frame = -1;
        _queue!.Rewind();
    }

    private void ShowDueFrame()
    {
        if (_queue!.TakeDue(_time) is { } due)
        {
            _queue.Return(_texture!.ExchangePixels(due.Pixels));
            _texture.Apply();
            frame = due.Index;
        }
    }

    private AudioSource? Sound()
    {
        if (!_audioTrackEnabled || clip?.Sound is null)
        {
            return null;
        }
        return audioOutputMode switch
        {
            VideoAudioOutputMode.AudioSource => targetAudioSource,
            VideoAudioOutputMode.Direct => _directSound ??= SceneObject.AddComponent<AudioSource>(),
            _ => null,
        };
    }

    private void Fail(string problem)
    {
        _failed = true;
        _playing = false;
        _playWhenPrepared = false;
        var message = $"video {clip?.ToString() ?? Name}: {problem}";
        Log.Error(message);
        errorReceived?.Invoke(this, problem);
    }
}
