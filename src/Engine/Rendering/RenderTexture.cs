namespace Trailbook.Engine.Rendering;

/// <summary>
/// An image that cameras render into and that materials, UI images and read-backs use. Its GPU
/// storage exists between <see cref="Create"/> (or first use) and <see cref="Release"/>; a release
/// loses the contents. Pixel (0, 0) is the bottom-left corner, as for every texture.
/// </summary>
public sealed class RenderTexture : Texture
{
    private bool _created;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        }
        Width = width;
        Height = height;
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Bits of depth buffer asked for; 0 asks for none.</summary>
    public int Depth { get; }

    public bool IsCreated() => _created && !IsDisposed;

    public bool Create()
    {
        if (IsDisposed)
        {
            return false;
        }
        if (!_created)
        {
            _created = true;
            MarkChanged();
        }
        return true;
    }

    public void Release()
    {
        if (_created)
        {
            _created = false;
            MarkChanged();
        }
    }
}
