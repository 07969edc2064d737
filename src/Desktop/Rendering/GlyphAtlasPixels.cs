using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// A font's atlas packed on any thread: one byte a pixel (the glyphs' coverage) in native memory, and each glyph's
/// rectangle in it. Uploading, on the window's thread, makes it white with the coverage in the alpha, as raylib's
/// text drawing expects, and frees it.
/// </summary>
internal sealed unsafe class GlyphAtlasPixels : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly Rectangle[] _rectangles;
    private byte* _coverage;

    private GlyphAtlasPixels(int width, int height, byte* coverage, Rectangle[] rectangles)
    {
        _width = width;
        _height = height;
        _coverage = coverage;
        _rectangles = rectangles;
    }

    /// <summary>Packs the glyphs' one-channel images and frees them; the glyphs keep their metrics.</summary>
    public static GlyphAtlasPixels Pack(GlyphInfo* glyphs, int count, int padding)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var (width, height, places) = GlyphAtlasLayout.Pack(sizes, padding);
        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        var rectangles = new Rectangle[count];
        for (var i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            var source = (byte*)glyphs[i].Image.Data;
            for (var row = 0; row < h && source is not null; row++)
            {
                new ReadOnlySpan<byte>(source + row * w, w).CopyTo(new Span<byte>(coverage + (long)(y + row) * width + x, w));
            }
            rectangles[i] = new Rectangle(x, y, w, h);
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        return new GlyphAtlasPixels(width, height, coverage, rectangles);
    }

    /// <summary>
    /// The atlas texture, and each glyph's rectangle in it allocated by raylib, which frees them with the font; the
    /// pixels are freed.
    /// </summary>
    public Texture2D Upload(out Rectangle* rectangles)
    {
        rectangles = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * _rectangles.Length));
        _rectangles.CopyTo(new Span<Rectangle>(rectangles, _rectangles.Length));
        var pixels = (long)_width * _height;
        var grayAlpha = (byte*)NativeMemory.Alloc((nuint)(pixels * 2));
        try
        {
            for (long p = 0; p < pixels; p++)
            {
                grayAlpha[2 * p] = 255;
                grayAlpha[2 * p + 1] = _coverage[p];
            }
            return Raylib.LoadTextureFromImage(new Image
            {
                Data = grayAlpha,
                Width = _width,
                Height = _height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        finally
        {
            NativeMemory.Free(grayAlpha);
            Dispose();
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_coverage);
        _coverage = null;
    }
}
