/*
 * Picks which source CameraTrackingBackend opens, with VideoFile handled by its fallback case.
 */
namespace Trailbook.Tracking.Runtime;

public enum CameraKind
{
    Virtual,
    Webcam,
    VideoFile,
}
