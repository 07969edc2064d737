namespace Trailbook.Engine.Core;

/// <summary>
/// Decides after each frame whether the screen is still, so that a window loop may rest: draw a frame when
/// something changes (input, a moving source, a frame that drew something new) and only every
/// <see cref="RestInterval"/> otherwise. Resting is off until a loop turns it on; stepping by hand is never held back.
/// </summary>
public sealed class FramePacing
{
    private readonly Time _time;
    private readonly Log _log;
    private readonly IWakeTimer _timers;
    private readonly List<IMotionSource> _sources = new();
    private int _lastFingerprint;
    private double _lastMotion;

    /// <param name="timers">What may be due while the loop rests (the routines).</param>
    internal FramePacing(Time time, Log log, IWakeTimer timers)
    {
        _time = time;
        _log = log;
        _timers = timers;
    }

    /// <summary>Whether the loop may rest at all (the desktop's real-time loop turns it on).</summary>
    public bool Enabled
    {
        get => Fingerprint.Active;
        set => Fingerprint.Active = value;
    }

    /// <summary>Seconds of stillness after which the screen rests.</summary>
    public double StillSeconds { get; set; } = 0.5;

    /// <summary>The frame interval while resting.</summary>
    public double RestInterval { get; set; } = 0.5;

    /// <summary>The hash of what this frame draws; renderers and painters add to it.</summary>
    public FrameFingerprint Fingerprint { get; } = new();

    /// <summary>True when the last frame found the screen still for <see cref="StillSeconds"/>.</summary>
    public bool IsResting { get; private set; }

    public void Add(IMotionSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void Remove(IMotionSource source) => _sources.Remove(source);

    /// <summary>Real seconds the loop may wait before the next frame: the rest interval, or less when a timer is due sooner.</summary>
    public double SecondsToNextFrame()
    {
        if (!IsResting)
        {
            return 0;
        }
        var due = _timers.SecondsToNextTimer();
        return due is { } seconds ? Math.Clamp(seconds, 0, RestInterval) : RestInterval;
    }

    internal void EndFrame()
    {
        var now = _time.Elapsed;
        var fingerprint = Fingerprint.Take();
        var motion = FindMotion(fingerprint);
        _lastFingerprint = fingerprint;
        if (motion is not null)
        {
            _lastMotion = now;
        }
        var resting = Enabled && now - _lastMotion >= StillSeconds;
        if (resting != IsResting)
        {
            _log.Debug(resting ? "the screen is still: resting between frames" : $"the screen moves again ({motion})");
        }
        IsResting = resting;
    }

    /// <summary>What keeps this frame moving (a new picture, or the type of the source that moved), for the debug log; null when nothing does.</summary>
    private string? FindMotion(int fingerprint)
    {
        if (fingerprint != _lastFingerprint)
        {
            return "a new picture";
        }
        foreach (var source in _sources)
        {
            if (source.IsMoving)
            {
                return source.GetType().Name;
            }
        }
        return null;
    }
}
