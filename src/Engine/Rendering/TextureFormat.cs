namespace Trailbook.Engine.Rendering;

/// <summary>How a texture keeps its pixels: without alpha (alpha reads as 1) or with it.</summary>
public enum TextureFormat
{
    RGB24,
    RGBA32,
}
