using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Tweens;

/// <summary>
/// One movement of a transform value towards a target over a duration. The start value is taken
/// when the movement begins (after its delay). Set up with the fluent calls right after creation.
/// </summary>
public sealed class Tween
{
    private readonly TweenEngine _engine;
    private Action? _onComplete;
    private Vector3 _from;
    private bool _begun;
    private float _delayLeft;
    private float _elapsed;
    private long _heldUntilFrame;

    internal Tween(TweenEngine engine, Transform target, TweenProperty property, Vector3 to, float duration, long frame)
    {
        _engine = engine;
        Target = target;
        Property = property;
        To = to;
        Duration = Math.Max(0f, duration);
        _heldUntilFrame = frame;
    }

    public Transform Target { get; }

    public TweenProperty Property { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    public float Delay { get; private set; }

    public string? Id { get; private set; }

    /// <summary>Out-and-back cycles; 0 is a plain one-way movement, a negative count repeats for ever.</summary>
    public int PingPongCycles { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Ran to its end; a finished tween with an id can be restarted.</summary>
    public bool IsFinished { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Running or paused: neither finished nor cancelled.</summary>
    public bool IsAlive => !IsFinished && !IsCancelled;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetId(string id)
    {
        Id = id;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        _delayLeft = Delay;
        return this;
    }

    public Tween SetPingPong(int cycles = -1)
    {
        PingPongCycles = cycles;
        return this;
    }

    /// <summary>Runs when the tween reaches its end; never after a cancel.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Back to its beginning, delay included; the start value shows at once if it was taken.</summary>
    public void Restart()
    {
        _elapsed = 0;
        _delayLeft = Delay;
        IsFinished = false;
        IsCancelled = false;
        IsPaused = false;
        _heldUntilFrame = _engine.Frame;
        if (_begun)
        {
            Apply(_from);
        }
        _engine.Track(this);
    }

    /// <summary>Stops here without running the completion actions.</summary>
    public void Cancel()
    {
        IsCancelled = true;
        _engine.Forget(this);
    }

    /// <summary>The value at a share of the way, for a progress 0..1 through one leg.</summary>
    public Vector3 ValueAt(float progress) => Vector3.Lerp(_from, To, EaseCurves.Evaluate(Ease, progress));

    internal void Advance(float dt, long frame)
    {
        if (!IsAlive || IsPaused || frame <= _heldUntilFrame)
        {
            return;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_begun)
        {
            _from = Current();
            _begun = true;
        }
        _elapsed += dt;
        if (PingPongCycles >= 0 && _elapsed >= TotalTime())
        {
            Apply(PingPongCycles == 0 ? To : _from);
            Finish();
            return;
        }
        Apply(ValueAt(LegProgress()));
    }

    private float TotalTime() => PingPongCycles == 0 ? Duration : 2 * Duration * PingPongCycles;

    private float LegProgress()
    {
        if (Duration <= 0)
        {
            return 1;
        }
        if (PingPongCycles == 0)
        {
            return _elapsed / Duration;
        }
        var inCycle = _elapsed % (2 * Duration);
        return inCycle <= Duration ? inCycle / Duration : 2 - inCycle / Duration;
    }

    private void Finish()
    {
        IsFinished = true;
        if (Id is null)
        {
            _engine.Forget(this);
        }
        _engine.RunCompletion(_onComplete);
    }

    private Vector3 Current() => Property == TweenProperty.LocalScale ? Target.LocalScale : Target.LocalPosition;

    private void Apply(Vector3 value)
    {
        if (Property == TweenProperty.LocalScale)
        {
            Target.LocalScale = value;
        }
        else
        {
            Target.LocalPosition = value;
        }
    }
}
