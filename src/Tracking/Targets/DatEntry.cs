using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>What the DAT file holds for one target; its printed size comes from the XML file.</summary>
internal sealed record DatEntry(string Name, Mat Image, KeyPoint[] Keypoints, byte[] Descriptors);
