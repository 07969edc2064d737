using System.Numerics;

namespace Trailbook.Tracking.Sdk;

/// <summary>A page the tracker knows: its name and printed size in metres (width, height).</summary>
public sealed record ImageTargetInfo(string Name, Vector2 Size);
