namespace Trailbook.Engine.Rendering;

/// <summary>What a texture shows for texture coordinates outside 0..1.</summary>
public enum TextureWrapMode
{
    /// <summary>The image tiles.</summary>
    Repeat,

    /// <summary>The edge pixels stretch outwards: a camera image must not wrap round to its far side.</summary>
    Clamp,
}
