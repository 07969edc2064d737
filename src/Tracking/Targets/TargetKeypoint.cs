using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// A target feature's place in the target image's pixels and the view it was found in (<see cref="TargetFeatureExtractor.FrontView"/>
/// or a simulated tilt): all that tracking reads of a keypoint, in 12 bytes rather than a detector keypoint's 28.
/// </summary>
public readonly record struct TargetKeypoint(float X, float Y, byte View)
{
    public Point2f Pt => new(X, Y);
}
