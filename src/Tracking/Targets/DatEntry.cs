namespace Trailbook.Tracking.Targets;

/// <summary>What the DAT file holds for one target, its grey PNG left in the file; its printed size comes from the XML file.</summary>
internal sealed record DatEntry(string Name, int Width, int Height, long PngOffset, int PngLength, TargetKeypoint[] Keypoints, byte[] Descriptors);
