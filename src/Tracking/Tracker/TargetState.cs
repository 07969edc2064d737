using System.Numerics;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tracking.Tracker;

/// <summary>What the tracker remembers of a target between frames.</summary>
internal sealed class TargetState
{
    public TrackableStatus Status { get; set; }

    public FollowedTarget? Followed { get; set; }

    public RigidPose CameraFromTarget { get; set; }

    public Vector2[] Corners { get; set; } = [];

    /// <summary>The target in the device's odometry world, known while the frames carry odometry.</summary>
    public RigidPose? WorldFromTarget { get; set; }
}
