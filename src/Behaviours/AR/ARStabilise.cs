namespace Trailbook.AR;

/// <summary>Smooths the pose of "ARCamera", the object the AR session moves against the tracked page.</summary>
public sealed class ARStabilise : PoseSmoother
{
}
