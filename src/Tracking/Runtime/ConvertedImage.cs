using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Runtime;

/// <summary>A camera frame made ready for the video texture: bottom row first, opaque RGBA.</summary>
public sealed record ConvertedImage(Color32[] Pixels, int Width, int Height, TimeSpan Timestamp);
