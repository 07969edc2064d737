namespace Trailbook.Tracking.Virtual;

/// <summary>An 8-bit colour for painting pages.</summary>
public readonly record struct Rgb24(byte R, byte G, byte B);
