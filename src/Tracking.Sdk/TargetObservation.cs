using System.Numerics;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// What the tracker says of one page in a frame. <see cref="TargetToCamera"/> maps the page's
/// local frame (centre at the origin, lying in its x-z plane, normal +y, one unit = one metre)
/// into the camera's frame (x right, y up, z forward), System.Numerics row-vector convention.
/// </summary>
public sealed record TargetObservation(string Name, TrackableStatus Status, Matrix4x4 TargetToCamera);
