using System.Numerics;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// One target in one frame. <see cref="CameraFromTarget"/> is in OpenCV frames, metres: the target frame of
/// <see cref="TargetGeometry"/> into the camera frame (x right, y down, z forward). <see cref="Corners"/> are frame pixels,
/// top-left, top-right, bottom-right, bottom-left of the printed page (may lie outside the frame, NaN behind the camera).
/// </summary>
public sealed record TargetResult(string Name, TrackableStatus Status, RigidPose CameraFromTarget, Vector2[] Corners, float WidthMetres, float HeightMetres)
{
    /// <summary>The same pose in the engine's left-handed y-up frames (see <see cref="YUpConvention"/>).</summary>
    public RigidPose CameraFromTargetYUp => YUpConvention.CameraFromTargetToYUp(CameraFromTarget);

    /// <summary>Where the camera is in the target's y-up frame: what moves the AR camera when the page is the world's anchor.</summary>
    public RigidPose TargetFromCameraYUp => CameraFromTargetYUp.Inverse();
}
