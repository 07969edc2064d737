using System.Numerics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>A tracking backend whose page statuses and poses are set by the caller: for tests and scripted demos.</summary>
public sealed class ScriptedTrackingBackend : ITrackingBackend
{
    private readonly Dictionary<string, TargetObservation> _observations = new(StringComparer.Ordinal);

    public bool IsReady { get; set; } = true;

    /// <summary>The focus modes the camera accepts.</summary>
    public HashSet<FocusMode> SupportedFocusModes { get; } = [FocusMode.Normal, FocusMode.ContinuousAuto];

    public string? Problem { get; set; }

    public bool CameraOn { get; private set; }

    public bool TrackerOn { get; private set; }

    public int CameraStarts { get; private set; }

    /// <summary>The pairs loaded, in order; a load may come from the session's loading worker.</summary>
    public List<string> LoadedDatabases { get; } = new();

    /// <summary>Loads wait on their thread until this is set: reset it to hold them while frames go on.</summary>
    public ManualResetEventSlim LoadsMayFinish { get; } = new(true);

    public List<ImageTargetInfo> DatabaseTargets { get; } = new();

    public Texture? CameraTexture { get; set; }

    public CameraImageInfo ImageInfo { get; set; } = new(1280, 720, 1108, 1108, 640, 360);

    public CameraTextureRotation TextureRotation { get; set; }

    /// <summary>Sets a page's status; the pose defaults to 30 cm straight ahead, facing the camera.</summary>
    public void Set(string name, TrackableStatus status, Matrix4x4? targetToCamera = null) =>
        _observations[name] = new TargetObservation(name, status, targetToCamera ?? FacingCamera(0.3f));

    public void Clear(string name) => _observations.Remove(name);

    /// <summary>A page held flat in front of the camera at a distance, its top edge away from the viewer.</summary>
    public static Matrix4x4 FacingCamera(float distance) =>
        Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, distance);

    public void StartCamera()
    {
        CameraOn = true;
        CameraStarts++;
    }

    public void StopCamera() => CameraOn = false;

    public void StartTracker() => TrackerOn = true;

    public void StopTracker() => TrackerOn = false;

    public IReadOnlyList<ImageTargetInfo> LoadDatabase(string xmlPath, string datPath)
    {
        LoadsMayFinish.Wait();
        lock (LoadedDatabases)
        {
            LoadedDatabases.Add(xmlPath);
        }
        return DatabaseTargets;
    }

    public void UnloadAllDatabases()
    {
        lock (LoadedDatabases)
        {
            LoadedDatabases.Clear();
        }
    }

    /// <summary>Every poll stands for a new camera picture, this long after the one before.</summary>
    public TimeSpan FrameInterval { get; set; } = TimeSpan.FromSeconds(1.0 / 30);

    public TimeSpan PosesMeasuredAt { get; private set; }

    public IReadOnlyList<TargetObservation> Poll()
    {
        PosesMeasuredAt += FrameInterval;
        return CameraOn && TrackerOn ? _observations.Values.ToList() : [];
    }

    public bool SetFocusMode(FocusMode mode) => SupportedFocusModes.Contains(mode);

    /// <summary>Lets a held load finish, so that no worker waits for ever.</summary>
    public void Dispose() => LoadsMayFinish.Set();
}
