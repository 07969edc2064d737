using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// The AR runtime the behaviours talk to: initialisation state, callbacks, focus modes, the image
/// tracker and page databases. At the AR update of every frame it takes the tracker's newest
/// results, reports status changes to the pages' handlers, places the AR camera against the first
/// tracked page (the page stays, the camera moves) and the other pages relative to the camera.
/// </summary>
public sealed class ArSession : IFrameSystem, IMotionSource, IDisposable
{
    private readonly World _world;
    private readonly ITrackingBackend _backend;
    private readonly Dictionary<string, ImageTargetInfo> _targets = new(StringComparer.Ordinal);
    private readonly List<Action> _started = new();
    private readonly List<Action<bool>> _paused = new();
    private readonly List<Action> _initialized = new();
    private readonly List<Action> _backgroundChanged = new();
    private readonly List<Action> _trackablesUpdated = new();
    private readonly DatabaseLoadQueue _loads;
    private ArCamera? _cameraComponent;
    private long _cameraStoppedInFrame = long.MinValue;
    private Texture? _lastBackground;
    private string? _reportedProblem;

    private ArSession(World world, ITrackingBackend backend)
    {
        _world = world;
        _backend = backend;
        _loads = new DatabaseLoadQueue(backend);
        _world.PauseChanged += OnWorldPaused;
        _world.Scenes.SceneUnloading += _ => _cameraComponent = null;
        _world.Scenes.SceneLoaded += _ => ApplySizes();
    }

    /// <summary>Puts an AR session on the world, as the AR runtime of this device.</summary>
    public static ArSession Install(World world, ITrackingBackend backend)
    {
        var session = new ArSession(world, backend);
        world.AddService(session);
        world.AddSystem(session);
        world.Pacing.Add(session);
        session.State = InitializationState.Initializing;
        return session;
    }

    public InitializationState State { get; private set; } = InitializationState.NotInitialized;

    public bool TrackerActive { get; private set; } = true;

    public bool CameraRunning => _cameraComponent is { IsActiveAndEnabled: true };

    /// <summary>
    /// Frames the AR camera component may be off and on again (a restart, as the AR manager does after start and
    /// every resume) with the pages found before it kept found: no new picture is shown meanwhile, so their content
    /// stays drawn over the last one rather than blink out and back.
    /// </summary>
    public const int RestartFrames = 3;

    private bool Restarting => !CameraRunning && _cameraComponent is { IsDestroyed: false } && _world.Time.FrameCount - _cameraStoppedInFrame <= RestartFrames;

    /// <summary>The camera's picture moves all the time, so an AR view keeps its frame rate.</summary>
    public bool IsMoving => CameraRunning;

    public FocusMode FocusMode { get; private set; } = FocusMode.Normal;

    public ITrackingBackend Backend => _backend;

    public IReadOnlyDictionary<string, ImageTargetInfo> Targets => _targets;

    public Texture? VideoBackgroundTexture => _backend.CameraTexture;

    public CameraImageInfo ImageInfo => _backend.ImageInfo;

    /// <summary>Whether the video texture is turned against the screen; the colouring capture swaps its axes only then.</summary>
    public CameraTextureRotation VideoTextureRotation => _backend.TextureRotation;

    /// <summary>Texture and camera image size of the video background; the texture's own size before the first frame is the image size.</summary>
    public VideoTextureInfo VideoTextureInfo
    {
        get
        {
            var image = _backend.ImageInfo;
            var texture = _backend.CameraTexture;
            return new VideoTextureInfo(texture?.Width ?? image.Width, texture?.Height ?? image.Height, image.Width, image.Height);
        }
    }

    /// <summary>How the camera was placed at this frame's AR update; null when no page placed it.</summary>
    public CameraPlacement? CameraPlacement { get; private set; }

    /// <summary>The camera that shows the AR view: the first on or under the running AR camera's object.</summary>
    public Camera? ViewCamera => _cameraComponent?.GetComponentInChildren<Camera>();

    /// <summary>The AR view's rectangle on screen in pixels from the bottom-left: the view camera's, else the whole screen.</summary>
    public RectF ViewRect => ViewCamera?.PixelRect ?? new RectF(0, 0, _world.Screen.Width, _world.Screen.Height);

    /// <summary>Where the video background lies on the screen, in pixels from the bottom-left: covering the AR view, it may reach past the view's edges.</summary>
    public RectF VideoBackgroundScreenRect => VideoBackgroundLayout.ScreenRect(_backend.ImageInfo, ViewRect);

    public void RegisterStartedCallback(Action callback) => _started.Add(callback);

    public void UnregisterStartedCallback(Action callback) => _started.Remove(callback);

    public void RegisterOnPauseCallback(Action<bool> callback) => _paused.Add(callback);

    public void UnregisterOnPauseCallback(Action<bool> callback) => _paused.Remove(callback);

    public void RegisterInitializedCallback(Action callback)
    {
        _initialized.Add(callback);
        if (State == InitializationState.Initialized)
        {
            callback();
        }
    }

    public void UnregisterInitializedCallback(Action callback) => _initialized.Remove(callback);

    /// <summary>A listener that comes after the background was set up (a later scene) hears of it at once.</summary>
    public void RegisterVideoBackgroundChangedCallback(Action callback)
    {
        _backgroundChanged.Add(callback);
        if (_lastBackground is not null)
        {
            callback();
        }
    }

    public void UnregisterVideoBackgroundChangedCallback(Action callback) => _backgroundChanged.Remove(callback);

    public void RegisterTrackablesUpdatedCallback(Action callback) => _trackablesUpdated.Add(callback);

    public void UnregisterTrackablesUpdatedCallback(Action callback) => _trackablesUpdated.Remove(callback);

    /// <summary>Asks the camera for a focus mode; false when the device refuses it.</summary>
    public bool SetFocusMode(FocusMode mode)
    {
        if (!_backend.SetFocusMode(mode))
        {
            return false;
        }
        FocusMode = mode;
        return true;
    }

    public void StartTracker()
    {
        TrackerActive = true;
        _backend.StartTracker();
    }

    public void StopTracker()
    {
        TrackerActive = false;
        _backend.StopTracker();
    }

    /// <summary>The device may dim again as its own settings say.</summary>
    public void ResetSleepMode() => _world.Screen.SleepTimeout = Screen.SystemSetting;

    /// <summary>Loads a page database pair and sizes the scene's pages it names.</summary>
    public IReadOnlyList<ImageTargetInfo> LoadDatabase(string xmlPath, string datPath)
    {
        var loaded = _backend.LoadDatabase(xmlPath, datPath);
        foreach (var target in loaded)
        {
            _targets[target.Name] = target;
        }
        ApplySizes();
        return loaded;
    }

    /// <summary>
    /// Starts loading a page database pair off the main thread. At the AR update of the frame it is ready, the pages'
    /// sizes are set and <paramref name="done"/> hears how it went; the tracker reports no page of it before then.
    /// </summary>
    public void LoadDatabaseAsync(string xmlPath, string datPath, Action<DatabaseLoad>? done = null) => _loads.Load(xmlPath, datPath, done);

    /// <summary>True while pairs asked for with <see cref="LoadDatabaseAsync"/> (or an unload) are still on their way.</summary>
    public bool LoadingDatabases => _loads.IsBusy;

    /// <summary>Why the last pair since the last unload could not be loaded; null while every pair loaded.</summary>
    public string? DatabaseProblem { get; private set; }

    /// <summary>True when a pair since the last unload was refused for the pixels of all loaded pages (<see cref="PageBudgetException"/>).</summary>
    public bool DatabasesOverBudget { get; private set; }

    /// <summary>Forgets every page; the tracker lets go of them on the loading worker, after the loads asked for before.</summary>
    public void UnloadAllDatabases()
    {
        _loads.UnloadAll();
        _targets.Clear();
        DatabaseProblem = null;
        DatabasesOverBudget = false;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.ArSession];

    public void Run(FrameSlot slot, World world)
    {
        TakeLoadedDatabases();
        AdvanceInitialisation();
        if (State != InitializationState.Initialized)
        {
            return;
        }
        if (!ReferenceEquals(_lastBackground, _backend.CameraTexture))
        {
            _lastBackground = _backend.CameraTexture;
            Raise(_backgroundChanged);
        }
        if (Restarting)
        {
            return;
        }
        var trackables = world.FindObjectsOfType<TrackableBehaviour>(includeInactive: true);
        var observations = CameraRunning && TrackerActive ? _backend.Poll() : [];
        var byName = observations
            .Where(o => !_loads.IsBusy || _targets.ContainsKey(o.Name))
            .ToDictionary(o => o.Name, StringComparer.Ordinal);
        foreach (var trackable in trackables)
        {
            var status = byName.TryGetValue(trackable.TrackableName, out var seen) ? seen.Status : TrackableStatus.NoPose;
            trackable.ChangeStatus(status == TrackableStatus.ExtendedTracked && !trackable.extendedTracking ? TrackableStatus.NoPose : status);
        }
        PlacePoses(trackables, byName);
        Raise(_trackablesUpdated);
    }

    internal void OnCameraComponentChanged(ArCamera camera, bool enabled)
    {
        if (enabled)
        {
            _cameraComponent = camera;
            _backend.StartCamera();
            if (TrackerActive)
            {
                _backend.StartTracker();
            }
            if (State == InitializationState.Initialized)
            {
                Raise(_started);
            }
        }
        else if (_cameraComponent == camera)
        {
            _backend.StopCamera();
            _cameraStoppedInFrame = _world.Time.FrameCount;
        }
    }

    /// <summary>
    /// The frame boundary where pairs loaded on the worker join the session. While any is on its way, only pages of
    /// pairs already taken may be reported: the tracker may know a page a frame before its pair is taken here.
    /// </summary>
    private void TakeLoadedDatabases()
    {
        foreach (var (load, done) in _loads.TakeFinished())
        {
            if (load.Succeeded)
            {
                foreach (var target in load.Targets)
                {
                    _targets[target.Name] = target;
                }
                ApplySizes();
            }
            else
            {
                DatabaseProblem = load.Error!.Message;
                DatabasesOverBudget |= load.Error is PageBudgetException;
            }
            done?.Invoke(load);
        }
    }

    private void AdvanceInitialisation()
    {
        if (State != InitializationState.Initializing)
        {
            return;
        }
        if (!_backend.IsReady)
        {
            if (_backend.Problem is { } problem && problem != _reportedProblem)
            {
                _reportedProblem = problem;
                _world.Log.Error($"AR camera: {problem}");
            }
            return;
        }
        State = InitializationState.Initialized;
        Raise(_initialized);
        if (CameraRunning)
        {
            Raise(_started);
        }
    }

    private void PlacePoses(TrackableBehaviour[] trackables, Dictionary<string, TargetObservation> byName)
    {
        CameraPlacement = null;
        if (_cameraComponent is null)
        {
            return;
        }
        var seen = trackables.Where(t => byName.ContainsKey(t.TrackableName) && t.CurrentStatus != TrackableStatus.NoPose).ToList();
        var anchor = seen.FirstOrDefault(t => t.CurrentStatus is TrackableStatus.Tracked or TrackableStatus.Detected) ?? seen.FirstOrDefault();
        if (anchor is null)
        {
            return;
        }
        var cameraTransform = _cameraComponent.Transform;
        var targetToCamera = byName[anchor.TrackableName].TargetToCamera;
        if (!Matrix4x4.Invert(targetToCamera, out var cameraToTarget))
        {
            return;
        }
        var cameraToWorld = cameraToTarget * WithoutScale(anchor.Transform);
        SetWorldPose(cameraTransform, cameraToWorld);
        CameraPlacement = new CameraPlacement(anchor.TrackableName, anchor.CurrentStatus, _backend.PosesMeasuredAt);
        foreach (var other in seen.Where(t => t != anchor))
        {
            SetWorldPose(other.Transform, byName[other.TrackableName].TargetToCamera * cameraToWorld);
        }
    }

    private static Matrix4x4 WithoutScale(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private static void SetWorldPose(Transform transform, Matrix4x4 pose)
    {
        if (!Matrix4x4.Decompose(pose, out _, out var rotation, out var translation))
        {
            return;
        }
        transform.Position = translation;
        transform.Rotation = rotation;
    }

    private void ApplySizes()
    {
        foreach (var trackable in _world.FindObjectsOfType<TrackableBehaviour>(includeInactive: true))
        {
            if (_targets.TryGetValue(trackable.TrackableName, out var info))
            {
                trackable.Size = info.Size;
            }
        }
    }

    private void OnWorldPaused(bool paused)
    {
        foreach (var callback in _paused.ToArray())
        {
            callback(paused);
        }
    }

    private void Raise(List<Action> callbacks)
    {
        foreach (var callback in callbacks.ToArray())
        {
            callback();
        }
    }

    public void Dispose()
    {
        _world.PauseChanged -= OnWorldPaused;
        _backend.Dispose();
    }
}
