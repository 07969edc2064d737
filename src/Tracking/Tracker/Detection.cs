namespace Trailbook.Tracking.Tracker;

/// <summary>A target found in one frame: its index among the loaded targets and its target-pixel to image-pixel homography.</summary>
internal sealed record Detection(int Target, double[,] Homography);
