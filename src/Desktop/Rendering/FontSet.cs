using Raylib_cs;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// DejaVu Sans regular and bold at a few sizes, rasterised in the background from the start and uploaded on
/// first use (rasterising in the frame that first draws a size stalled it by up to 20 ms a size); text is drawn
/// from the smallest size at least as large as asked (scaled down), so measuring and drawing use
/// the same glyphs. Latin, Latin Extended, Greek, Cyrillic and common punctuation are included.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 96];
    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x250 - 0xA0))
        .Concat(Enumerable.Range(0x370, 0x100))
        .Concat(Enumerable.Range(0x400, 0x60))
        .Concat(Enumerable.Range(0x2010, 0x30))
        .Concat([0x20AC, 0x2122, 0x2190, 0x2192, 0x2713])
        .ToArray();

    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = new();
    private readonly Dictionary<(int Size, bool Bold), Task<GlyphRaster>> _rasters = new();

    public FontSet(string contentRoot)
    {
        var regular = Read(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"));
        var bold = Read(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
        foreach (var size in Sizes)
        {
            _rasters[(size, false)] = Task.Run(() => GlyphRaster.Rasterise(regular, size, Codepoints));
            _rasters[(size, true)] = Task.Run(() => GlyphRaster.Rasterise(bold, size, Codepoints));
        }
    }

    public Font For(float fontSize, bool bold)
    {
        var size = Sizes.FirstOrDefault(s => s >= fontSize, Sizes[^1]);
        if (!_fonts.TryGetValue((size, bold), out var font))
        {
            using (var raster = _rasters[(size, bold)].GetAwaiter().GetResult())
            {
                font = raster.ToFont();
            }
            _rasters.Remove((size, bold));
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(size, bold)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        _fonts.Clear();
        foreach (var raster in _rasters.Values)
        {
            raster.GetAwaiter().GetResult().Dispose();
        }
        _rasters.Clear();
    }

    private static byte[] Read(string file) =>
        File.Exists(file) ? File.ReadAllBytes(file) : throw new FileNotFoundException("the UI font is missing", file);
}
