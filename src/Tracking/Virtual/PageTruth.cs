using System.Numerics;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// The exact image of a page for the current device pose: corners in frame pixels (top-left, top-right,
/// bottom-right, bottom-left; meaningful only when <see cref="InFront"/>) and the OpenCV camera-from-target pose.
/// </summary>
public sealed record PageTruth(string Name, Vector2[] Corners, RigidPose CameraFromTarget, bool InFront, bool FullyInView);
