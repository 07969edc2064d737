/*
 * Waits at start until the session is initialized, registers for its started and pause callbacks,
 * then switches the camera component off and on again. A resume goes through the same restart, and
 * Destroy removes both callbacks.
 */
using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>Keeps the AR camera running and in continuous auto-focus, and restarts it for a few frames after start and every resume.</summary>
public sealed class ARManager : Behaviour
{
    private ArSession? Session => World.GetService<ArSession>();

    protected override void Start() => StartRoutine(StartUp());

    public void OnVuforiaStarted() => Session?.SetFocusMode(FocusMode.ContinuousAuto);

    /// <summary>
    /// A pause only turns the camera off; a resume turns it on, asks for focus again and starts the
    /// restart routine.
    /// </summary>
    public void OnPaused(bool paused)
    {
        SetCameraComponentEnabled(!paused);
        if (paused)
        {
            return;
        }
        Session?.SetFocusMode(FocusMode.ContinuousAuto);
        StartRoutine(AndroidFixes());
    }

    /// <summary>
    /// Leaves one frame untouched, keeps the camera off for two, then turns it on.
    /// </summary>
    public IEnumerator AndroidFixes()
    {
        yield return null;
        SetCameraComponentEnabled(false);
        yield return null;
        yield return null;
        SetCameraComponentEnabled(true);
    }

    public void ToggleCameraDirection()
    {
    }

    public void Destroy()
    {
        Session?.UnregisterStartedCallback(OnVuforiaStarted);
        Session?.UnregisterOnPauseCallback(OnPaused);
    }

    private IEnumerator StartUp()
    {
        // Session is looked up anew on each pass, so a service not there yet just keeps the loop
        // waiting.
        while (Session is not { State: InitializationState.Initialized })
        {
            yield return null;
        }
        Session.RegisterStartedCallback(OnVuforiaStarted);
        Session.RegisterOnPauseCallback(OnPaused);
        yield return StartRoutine(AndroidFixes());
    }

    private void SetCameraComponentEnabled(bool enabled)
    {
        var camera = World.FindObjectOfType<ArCamera>(includeInactive: true);
        if (camera is not null)
        {
            camera.Enabled = enabled;
        }
    }
}
