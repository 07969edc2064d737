using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Video;

/// <summary>One decoded picture and the frame number it belongs to.</summary>
internal readonly record struct DecodedFrame(int Index, Color32[] Pixels);
