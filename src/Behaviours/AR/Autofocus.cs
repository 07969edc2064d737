/*
 * Registers two session callbacks once in Start and asks for continuous focus whenever the session
 * reports a start or a resume; a pause changes nothing. Without a session service in Start, no
 * callback is registered.
 */
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>Keeps the camera in continuous auto-focus without touching the AR camera component.</summary>
public sealed class Autofocus : Behaviour
{
    protected override void Start()
    {
        var session = World.GetService<ArSession>();
        session?.RegisterStartedCallback(OnVuforiaStarted);
        session?.RegisterOnPauseCallback(OnPaused);
    }

    public void OnVuforiaStarted() => World.GetService<ArSession>()?.SetFocusMode(FocusMode.ContinuousAuto);

    public void OnPaused(bool paused)
    {
        if (!paused)
        {
            World.GetService<ArSession>()?.SetFocusMode(FocusMode.ContinuousAuto);
        }
    }
}
