namespace Trailbook.Engine.Rendering;

/// <summary>Anything that can be drawn as an image: a texture with pixels, a render target, a video frame.</summary>
public abstract class Texture
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public string Name { get; set; } = "";
}
