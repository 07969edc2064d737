/*
 * Keeps a playback state per clip and poses the object from a weighted blend of the enabled ones.
 * States are built on first use from the clip fields; playing, fading and stopping only change
 * their flags, times and weights. Each update moves the fades, advances the times, applies the
 * blend and then switches off clips that have ended.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Animation;

/// <summary>
/// Plays clips by name on its object: play, cross-fade, stop, rewind, with each clip's state
/// (time, speed, wrap mode) in the order the clips are listed.
/// </summary>
public sealed class Animation : Behaviour
{
    public AnimationClip[] clips = [];
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Once;

    /// <summary>
    /// Filled once by EnsureStates; after that, changes to the clip fields are not picked up.
    /// </summary>
    private readonly List<AnimationState> _states = new();
    /// <summary>
    /// Weight change per second for each state whose fade is still running.
    /// </summary>
    private readonly Dictionary<AnimationState, float> _fadeRates = new();

    public IReadOnlyList<AnimationState> States => EnsureStates();

    public int GetClipCount() => EnsureStates().Count;

    public AnimationState? this[string name] => EnsureStates().FirstOrDefault(s => s.Name == name);

    public bool IsPlaying => EnsureStates().Any(s => s.Enabled);

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    public WrapMode WrapMode
    {
        get => wrapMode;
        // Overrides the mode of each state, even one that took its own from its clip.
        set
        {
            wrapMode = value;
            foreach (var state in EnsureStates())
            {
                state.WrapMode = value;
            }
        }
    }

    /// <summary>
    /// Prefers the default clip, then the first listed; false when there is neither.
    /// </summary>
    public bool Play() => (clip ?? clips.FirstOrDefault()) is { } c && Play(c.Name);

    public bool Play(string name)
    {
        var target = this[name];
        if (target is null)
        {
            Log.Warning($"{SceneObject.Name} has no animation clip named {name}");
            return false;
        }
        // The indexer above has already built the states, so the list can be read directly. The
        // target's time is left alone, so a clip switched off midway by another Play resumes where
        // it was.
        foreach (var state in _states.Where(s => s != target))
        {
            state.Enabled = false;
            state.Weight = 0;
        }
        _fadeRates.Clear();
        target.Enabled = true;
        target.Weight = 1;
        Sample();
        return true;
    }

    /// <summary>Fades the named clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = this[name];
        if (target is null)
        {
            Log.Warning($"{SceneObject.Name} has no animation clip named {name}");
            return;
        }
        // Avoids dividing by zero below: no fade time means an immediate switch.
        if (fadeLength <= 0)
        {
            Play(name);
            return;
        }
        // A clip that is still fading out keeps its weight, so fading it back in causes no jump.
        if (!target.Enabled)
        {
            target.Weight = 0;
        }
        target.Enabled = true;
        foreach (var state in _states)
        {
            // A fade of 0.5 seconds gives rates of 2 and -2 per second, a full weight change in
            // half a second.
            _fadeRates[state] = (state == target ? 1f : -1f) / fadeLength;
        }
    }

    public void Stop()
    {
        foreach (var state in EnsureStates())
        {
            state.Enabled = false;
            state.Time = 0;
            state.Weight = 0;
        }
        _fadeRates.Clear();
    }

    public void Stop(string name)
    {
        if (this[name] is { } state)
        {
            state.Enabled = false;
            state.Time = 0;
            state.Weight = 0;
            _fadeRates.Remove(state);
        }
    }

    /// <summary>Every clip back to its start; with none playing, the object shows the default clip's first frame.</summary>
    public void Rewind()
    {
        foreach (var state in EnsureStates())
        {
            state.Time = 0;
        }
        // Enabled clips keep playing from zero, so the blend is applied again at once.
        if (IsPlaying)
        {
            Sample();
        }
        else if ((clip ?? clips.FirstOrDefault()) is { } first)
        {
            ShowFirstFrame(first);
        }
    }

    public void Rewind(string name)
    {
        if (this[name] is { } state)
        {
            state.Time = 0;
            if (state.Enabled)
            {
                Sample();
            }
            else
            {
                ShowFirstFrame(state.Clip);
            }
        }
    }

    /// <summary>Puts the object where the playing clips have it now.</summary>
    public void Sample() => ClipBlender.Apply(Transform, _states.Where(s => s.Enabled).Select(s => (s.Clip, s.Wrapped().LocalTime, s.Weight)));

    private void ShowFirstFrame(AnimationClip first) => ClipBlender.Apply(Transform, [(first, 0f, 1f)]);

    protected override void Start()
    {
        if (playAutomatically)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        var dt = Time.DeltaTime;
        // Loops over a copy because finished fades are removed from the dictionary inside.
        foreach (var (state, rate) in _fadeRates.ToList())
        {
            state.Weight = Math.Clamp(state.Weight + rate * dt, 0, 1);
            // A clip that has faded out is switched off and rewound, so its next play starts from
            // the beginning.
            if (state.Weight <= 0 && rate < 0)
            {
                state.Enabled = false;
                state.Time = 0;
                _fadeRates.Remove(state);
            }
            else if (state.Weight >= 1 && rate > 0)
            {
                _fadeRates.Remove(state);
            }
        }
        foreach (var state in _states.Where(s => s.Enabled))
        {
            state.Time += dt * state.Speed;
        }
        Sample();
        // Comes after sampling, so the clip's last pose has been applied before it is switched
        // off; the object then stays in it.
        foreach (var state in _states.Where(s => s.Enabled && s.Wrapped().Ended))
        {
            state.Enabled = false;
            state.Time = 0;
        }
    }

    private List<AnimationState> EnsureStates()
    {
        if (_states.Count == 0)
        {
            // The default clip goes last and null is dropped. Of clips sharing a name the first
            // wins, since states are looked up by name.
            foreach (var c in clips.Append(clip).OfType<AnimationClip>().DistinctBy(c => c.Name))
            {
                // Once on a clip counts as unset and yields to the component's mode; any other
                // mode is kept.
                _states.Add(new AnimationState(c) { WrapMode = c.WrapMode == WrapMode.Once ? wrapMode : c.WrapMode });
            }
        }
        return _states;
    }
}
