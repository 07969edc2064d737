namespace Trailbook.Tracking.Tracker;

/// <summary>A frame descriptor's nearest database descriptor, and the distance to the next nearest one of the same target.</summary>
internal readonly record struct DescriptorMatch(int Query, int Target, int Feature, int Distance, int SecondDistance);
