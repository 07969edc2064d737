/*
 * Plays one named AnimatorState at a time by sampling its clip onto the object's Transform. Play
 * picks the state and sets the clock, Start falls back to the default state, and Update advances
 * the clock and samples again. All three share _current and _time, which counts on unwrapped.
 */
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Animation;

/// <summary>Plays named states on its object; one layer, the default state at start.</summary>
public sealed class Animator : Behaviour
{
    public AnimatorState[] states = [];
    public string defaultState = "";
    public float speed = 1f;

    private AnimatorState? _current;
    private float _time;

    /// <summary>Names of the states played, in order: what scene code and tests read back.</summary>
    public List<string> PlayedStates { get; } = new();

    public string CurrentStateName => _current?.name ?? "";

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>
    /// Exceeds 1 once the clock passes the clip's end: 3 s into a 2 s clip gives 1.5, looping or
    /// not.
    /// </summary>
    public float NormalizedTime => _current?.clip is { Length: > 0 } c ? _time / c.Length : 0;

    public void Play(string stateName, float normalizedTime = 0)
    {
        var state = states.FirstOrDefault(s => s.name == stateName);
        if (state is null)
        {
            Log.Warning($"Animator on {SceneObject.Name} has no state named {stateName}");
            return;
        }
        _current = state;
        _time = normalizedTime * (state.clip?.Length ?? 0);
        PlayedStates.Add(stateName);
        // Poses the object at once, without waiting for the next Update.
        state.clip?.Sample(Transform, _time);
    }

    protected override void Start()
    {
        // A state played before Start keeps running.
        if (_current is null && defaultState.Length > 0)
        {
            Play(defaultState);
        }
    }

    protected override void Update()
    {
        if (_current?.clip is not { } clip)
        {
            return;
        }
        _time += Time.DeltaTime * speed * _current.speed;
        var local = _current.loop && clip.Length > 0 ? _time % clip.Length : Math.Min(_time, clip.Length);
        clip.Sample(Transform, local);
    }
}
