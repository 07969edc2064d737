/*
 * Initialize resets the state, registers for the session's two callbacks and subscribes to the
 * targets. The two session handlers each set a flag, and whichever completes the pair raises
 * OnVuforiaInitialized. Target events take a separate path that does not look at those flags, so a
 * page can be reported before the session is ready.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// Between the AR session and the extractor: says when the session is initialised and its video is
/// running (both, in either order), and forwards the pages' found and lost events with their targets.
/// </summary>
public sealed class VuforiaManager : Behaviour
{
    public Camera? arViewCamera;
    public List<ArTarget> arTargets = [];
    public bool vuforiaInitialized;
    public bool videoInitialized;

    private ArSession? _session;

    public event Action? OnVuforiaInitialized;

    public event Action? OnVuforiaVideoInitialized;

    public event Action<ImageTargetBehaviour>? OnTrackingFound;

    public event Action<ImageTargetBehaviour>? OnTrackingLost;

    public void Initialize(ArCamera? arCamera, List<ArTarget> targets)
    {
        arTargets = targets;
        // Cleared before the callbacks are registered, so a flag set by a callback is not wiped
        // afterwards.
        vuforiaInitialized = videoInitialized = false;
        arViewCamera = arCamera?.GetComponentInChildren<Camera>();
        _session = World.GetService<ArSession>();
        if (_session is null)
        {
            Log.Warning($"{Name}: no AR session; nothing will be extracted");
        }
        _session?.RegisterInitializedCallback(OnVuforiaInitializedHandler);
        _session?.RegisterVideoBackgroundChangedCallback(OnVideoBackgroundStateChangedHandler);
        InitializeTargets();
    }

    /// <summary>
    /// Adds handlers on every call: a second call with the same targets would forward each of their
    /// events twice.
    /// </summary>
    public void InitializeTargets()
    {
        foreach (var target in arTargets)
        {
            target.Initialize();
            target.OnTargetTracked += OnTargetTracked;
            target.OnTargetLost += OnTargetLost;
        }
    }

    public void OnTargetTracked(ArTarget target)
    {
        // A target without an image target behaviour has no page to hand on, so its event is
        // dropped.
        if (target.ImageTargetBehaviour is { } page)
        {
            OnTrackingFound?.Invoke(page);
        }
    }

    public void OnTargetLost(ArTarget target)
    {
        if (target.ImageTargetBehaviour is { } page)
        {
            OnTrackingLost?.Invoke(page);
        }
    }

    public void OnVuforiaInitializedHandler()
    {
        vuforiaInitialized = true;
        SetFocusMode();
        // If the video came first, this is where readiness is announced; otherwise the video
        // handler does it.
        if (videoInitialized)
        {
            OnVuforiaInitialized?.Invoke();
        }
    }

    public void OnVideoBackgroundStateChangedHandler()
    {
        // Only the first background change counts; later ones must not announce readiness again.
        if (videoInitialized)
        {
            return;
        }
        videoInitialized = true;
        OnVuforiaVideoInitialized?.Invoke();
        if (vuforiaInitialized)
        {
            OnVuforiaInitialized?.Invoke();
        }
    }

    public void SetFocusMode()
    {
        // SetFocusMode returns false when the mode is not taken, and then the normal mode is
        // requested instead.
        if (_session is not null && !_session.SetFocusMode(FocusMode.ContinuousAuto))
        {
            _session.SetFocusMode(FocusMode.Normal);
        }
    }

    /// <summary>
    /// Raises the event directly, without checking either flag.
    /// </summary>
    public void HandleOnVuforiaManagerInitialized() => OnVuforiaInitialized?.Invoke();

    protected override void OnDestroy()
    {
        // The session holds delegates to this object, so they are withdrawn when it is destroyed.
        _session?.UnregisterInitializedCallback(OnVuforiaInitializedHandler);
        _session?.UnregisterVideoBackgroundChangedCallback(OnVideoBackgroundStateChangedHandler);
    }
}
