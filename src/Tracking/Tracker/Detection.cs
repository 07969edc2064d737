namespace Trailbook.Tracking.Tracker;

/// <summary>
/// A target found in one frame: its index among the loaded targets, its target-pixel to image-pixel homography, and the
/// other targets the frame's features also voted for, which may be look-alikes of it.
/// </summary>
internal sealed record Detection(int Target, double[,] Homography, IReadOnlyList<int> Rivals);
