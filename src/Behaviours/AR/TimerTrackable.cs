using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// Stops the tracker and shows the pause overlay when no page of the scene has been found for
/// <see cref="timeToIdle"/> seconds while tracking runs. The countdown is held (<see cref="idle"/>)
/// while any page is found or tracking is stopped, and starts afresh when the overlay's resume
/// control restarts the tracker.
/// </summary>
public sealed class TimerTrackable : Behaviour
{
    public float timeToIdle = 50f;
    /// <summary>The idle deadline in game seconds.</summary>
    public float currentTime;
    public float eventTime;
    public bool idle = true;
    public PauseHandler? pauseHandler;

    private TrackableBehaviour[] _pages = [];

    protected override void Start()
    {
        currentTime = Time.Elapsed + timeToIdle;
        pauseHandler ??= World.FindObjectOfType<PauseHandler>(includeInactive: true);
        if (pauseHandler is null)
        {
            Log.Warning($"{Name}: no pause overlay in the scene, so tracking is never stopped for idling");
        }
        _pages = World.FindObjectsOfType<TrackableBehaviour>(includeInactive: true);
    }

    protected override void Update()
    {
        var session = World.GetService<ArSession>();
        idle = pauseHandler is null || session is not { TrackerActive: true, CameraRunning: true } || AnyPageFound();
        var now = Time.Elapsed;
        if (idle)
        {
            currentTime = now + timeToIdle;
            return;
        }
        if (now > currentTime || now - eventTime > currentTime)
        {
            idle = true;
            Log.Debug("idling");
            session!.StopTracker();
            pauseHandler!.SceneObject.SetActive(true);
        }
    }

    private bool AnyPageFound() => _pages.Any(p => !p.IsDestroyed && TrackableStatusRules.IsFoundWide(p.CurrentStatus));
}
