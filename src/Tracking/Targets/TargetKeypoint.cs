using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// A target feature's place in the target image's pixels and the view it was found in (<see cref="TargetFeatureExtractor.FrontView"/>
/// or a simulated tilt): all that tracking reads of a keypoint, in 9 bytes rather than a detector keypoint's 28 (packed,
/// since a thousand targets hold over a million of them).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct TargetKeypoint(float X, float Y, byte View)
{
    public Point2f Pt => new(X, Y);
}
