using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory: set and read them, then <see cref="Apply"/> so that
/// renderers upload the change. Pixel (0, 0) is the bottom-left corner; rows run upwards.
/// Textures without alpha (<see cref="TextureFormat.RGB24"/>) read alpha as 1 whatever is written.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Format = format;
        _pixels = new Color32[width * height];
        Fill(format == TextureFormat.RGB24 ? new Color32(0, 0, 0) : default);
    }

    public override int Width => _width;

    public override int Height => _height;

    public TextureFormat Format { get; private set; }

    /// <summary>The pixels as stored, bottom row first, for backends that upload them.</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)].ToColor();

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && y >= 0 && x < _width && y < _height)
        {
            _pixels[y * _width + x] = Stored(Color32.FromColor(color));
        }
    }

    public Color[] GetPixels() => Array.ConvertAll(_pixels, p => p.ToColor());

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            _pixels[i] = Stored(Color32.FromColor(colors[i]));
        }
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            _pixels[i] = Stored(colors[i]);
        }
    }

    /// <summary>
    /// Takes the array as the texture's pixels without a copy and hands back the one it replaces,
    /// for producers that fill buffers elsewhere (a camera's thread). The array must hold one pixel
    /// per texel, opaque for <see cref="TextureFormat.RGB24"/>. Call <see cref="Apply"/> to show it.
    /// </summary>
    public Color32[] ExchangePixels(Color32[] pixels)
    {
        CheckLength(pixels.Length);
        var previous = _pixels;
        _pixels = pixels;
        return previous;
    }

    public void Fill(Color32 color) => Array.Fill(_pixels, Stored(color));

    /// <summary>Marks the pixels as changed so that the next frame shows them.</summary>
    public void Apply() => MarkChanged();

    /// <summary>New size and format; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height, TextureFormat? format = null)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Format = format ?? Format;
        _pixels = new Color32[width * height];
        Fill(Format == TextureFormat.RGB24 ? new Color32(0, 0, 0) : default);
        MarkChanged();
    }

    /// <summary>Replaces size and pixels with a PNG or JPEG image; false leaves the texture as it was (also for a side above <paramref name="maxSide"/>).</summary>
    public bool LoadImage(byte[] data, int maxSide = ImageCodec.DefaultMaxSide) => LoadImage(data, maxSide, out _);

    /// <summary>As <see cref="LoadImage(byte[], int)"/>, saying why a picture was not loaded.</summary>
    internal bool LoadImage(byte[] data, int maxSide, out string? problem)
    {
        problem = ImageCodec.Decode(data, maxSide, out var image);
        if (problem is not null)
        {
            return false;
        }
        _width = image.Width;
        _height = image.Height;
        Format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        _pixels = image.Pixels;
        MarkChanged();
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, _width, _height, Format == TextureFormat.RGBA32);

    /// <summary>
    /// Copies a rectangle of the device's active render target (the screen when none is active)
    /// into this texture with its bottom-left corner at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Parts outside either image are left out. Call <see cref="Apply"/> to show the result.
    /// </summary>
    public void ReadPixels(GraphicsDevice device, RectF source, int destX, int destY)
    {
        var x = (int)source.X;
        var y = (int)source.Y;
        var width = Math.Min((int)source.Width, _width - destX);
        var height = Math.Min((int)source.Height, _height - destY);
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var read = device.ReadTargetPixels(x, y, width, height);
        for (var row = 0; row < height; row++)
        {
            var ty = destY + row;
            if (ty < 0)
            {
                continue;
            }
            for (var column = 0; column < width; column++)
            {
                var tx = destX + column;
                if (tx >= 0)
                {
                    _pixels[ty * _width + tx] = Stored(read[row * width + column]);
                }
            }
        }
    }

    private Color32 Stored(Color32 color) => Format == TextureFormat.RGB24 ? color with { A = 255 } : color;

    private int Index(int x, int y) => Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1);

    private void CheckLength(int length)
    {
        if (length != _pixels.Length)
        {
            throw new ArgumentException($"expected {_pixels.Length} pixels for {_width}x{_height}, got {length}");
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        }
    }
}
