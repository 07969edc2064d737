using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// The camera and tracker behind the AR session: the real one runs a camera source and the
/// image tracker off the main thread; tests use a scripted one.
/// </summary>
public interface ITrackingBackend : IDisposable
{
    /// <summary>True once the backend can deliver frames (the camera opened, databases loaded).</summary>
    bool IsReady { get; }

    /// <summary>Why the backend is not ready, for the on-screen message; null when ready or still starting.</summary>
    string? Problem { get; }

    void StartCamera();

    void StopCamera();

    void StartTracker();

    void StopTracker();

    /// <summary>Loads a page database pair; a malformed pair throws with the reason.</summary>
    IReadOnlyList<ImageTargetInfo> LoadDatabase(string xmlPath, string datPath);

    void UnloadAllDatabases();

    /// <summary>Newest results; called on the main thread at the AR update, never blocks.</summary>
    IReadOnlyList<TargetObservation> Poll();

    /// <summary>When the camera took the picture the last <see cref="Poll"/>'s poses were measured on.</summary>
    TimeSpan PosesMeasuredAt { get; }

    bool SetFocusMode(FocusMode mode);

    /// <summary>The newest camera image for the video background; null before the first frame.</summary>
    Texture? CameraTexture { get; }

    /// <summary>Camera image size and the intrinsics the AR view's projection follows.</summary>
    CameraImageInfo ImageInfo { get; }

    /// <summary>How the image lies in <see cref="CameraTexture"/>; desktop cameras deliver it upright.</summary>
    CameraTextureRotation TextureRotation => CameraTextureRotation.Upright;
}
