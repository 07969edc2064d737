using Raylib_cs;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// One font's glyphs rasterised at one size and packed into its atlas, which may be done on any thread; made into a
/// drawable font (the atlas uploaded) on the window's thread. Until then it owns the glyphs and the atlas.
/// </summary>
internal sealed unsafe class GlyphRaster : IDisposable
{
    // Clear pixels around each glyph, so that scaled text does not bleed: a filtered sample reaches one pixel beyond
    // the glyph's rectangle and its padding, so two keep a neighbour out (raylib's own loading leaves four).
    private const int Padding = 2;

    private readonly int _size;
    private readonly int _count;
    private readonly GlyphAtlasPixels? _atlas;
    private GlyphInfo* _glyphs;

    private GlyphRaster(GlyphInfo* glyphs, int size, int count)
    {
        _glyphs = glyphs;
        _size = size;
        _count = count;
        _atlas = glyphs is null ? null : GlyphAtlasPixels.Pack(glyphs, count, Padding);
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
        if (_glyphs is null || _atlas is null)
        {
            return Raylib.GetFontDefault();
        }
        var texture = _atlas.Upload(out var recs);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null)
        {
            Raylib.UnloadFontData(_glyphs, _count);
            _glyphs = null;
            _atlas?.Dispose();
        }
    }
}
