namespace Trailbook.Tracking.Targets;

/// <summary>A target's name and printed size in scene units (metres), as the XML file lists it.</summary>
public sealed record TargetSize(string Name, float WidthMetres, float HeightMetres);
