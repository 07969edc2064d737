using Raylib_cs;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// DejaVu Sans regular and bold rasterised at a few sizes, each loaded on first use; text is drawn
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

    private readonly string _regular;
    private readonly string _bold;
    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = new();

    public FontSet(string contentRoot)
    {
        _regular = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        _bold = Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf");
        foreach (var file in new[] { _regular, _bold })
        {
            if (!File.Exists(file))
            {
                throw new FileNotFoundException("the UI font is missing", file);
            }
        }
    }

    public Font For(float fontSize, bool bold)
    {
        var size = Sizes.FirstOrDefault(s => s >= fontSize, Sizes[^1]);
        if (!_fonts.TryGetValue((size, bold), out var font))
        {
            font = Raylib.LoadFontEx(bold ? _bold : _regular, size, Codepoints, Codepoints.Length);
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
    }
}
