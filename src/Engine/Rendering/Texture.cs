namespace Trailbook.Engine.Rendering;

/// <summary>Anything that can be drawn as an image: a texture with pixels, a render target, a video frame.</summary>
public abstract class Texture : IDisposable
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public string Name { get; set; } = "";

    /// <summary>How texture coordinates outside 0..1 sample the image.</summary>
    public TextureWrapMode WrapMode { get; set; }

    /// <summary>Bumped whenever the pixels a renderer should show change, so uploads happen once per change.</summary>
    public int Version { get; private set; }

    /// <summary>Set once the owner destroyed the texture; renderers free its GPU copy and stop drawing it.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    protected void MarkChanged() => Version++;
}
