using Raylib_cs;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// One font's glyphs rasterised at one size, which may be done on any thread; made into a drawable font (its
/// atlas packed and uploaded) on the window's thread. Until then it owns the glyphs.
/// </summary>
internal sealed unsafe class GlyphRaster : IDisposable
{
    // The padding raylib's own TTF loading leaves around each glyph, so that scaled text does not bleed.
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;

    private GlyphRaster(GlyphInfo* glyphs, int size, int count)
    {
        _glyphs = glyphs;
        _size = size;
        _count = count;
    }

    public static GlyphRaster Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            return new GlyphRaster(Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default), size, codepoints.Length);
        }
    }

    /// <summary>The font, which from then on owns the glyphs; raylib's built-in font if the file could not be read.</summary>
    public Font ToFont()
    {
        if (_glyphs is null)
        {
            return Raylib.GetFontDefault();
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _count, _size, Padding, 0);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(atlas);
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null)
        {
            Raylib.UnloadFontData(_glyphs, _count);
            _glyphs = null;
        }
    }
}
