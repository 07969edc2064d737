using Raylib_cs;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// DejaVu Sans regular and bold at a few sizes, rasterised in the background from the start and uploaded on
/// first use (rasterising in the frame that first draws a size stalled it by up to 20 ms a size); text is drawn
/// from the smallest size at least as large as asked (scaled down), so measuring and drawing use
/// the same glyphs. The frame never waits for a size still being rasterised: it draws with the nearest size of the
/// face that is ready (raylib's built-in font before any is) and takes its own size once it is.
/// Latin, Latin Extended, Greek, Cyrillic and common punctuation are included.
/// </summary>
internal sealed class FontSet : IDisposable
{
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
        : this(Rasteriser(contentRoot))
    {
    }

    /// <summary>A set whose sizes come from <paramref name="rasterise"/> (size, bold), each started at once.</summary>
    internal FontSet(Func<int, bool, Task<GlyphRaster>> rasterise)
    {
        foreach (var size in Sizes)
        {
            _rasters[(size, false)] = rasterise(size, false);
            _rasters[(size, true)] = rasterise(size, true);
        }
    }

    public static IReadOnlyList<int> Sizes { get; } = [12, 16, 20, 24, 32, 40, 48, 64, 96];

    /// <remarks>Asked for every label every frame, so it walks the size list by hand: no query, nothing allocated.</remarks>
    public Font For(float fontSize, bool bold)
    {
        var index = 0;
        while (index < Sizes.Count - 1 && Sizes[index] < fontSize)
        {
            index++;
        }
        return Ready(Sizes[index], bold) ?? Nearest(index, bold) ?? Raylib.GetFontDefault();
    }

    /// <summary>The uploaded font of one size, uploading it first if its glyphs are done; null while they are not.</summary>
    private Font? Ready(int size, bool bold)
    {
        if (_fonts.TryGetValue((size, bold), out var font))
        {
            return font;
        }
        if (!_rasters.TryGetValue((size, bold), out var raster) || !raster.IsCompleted)
        {
            return null;
        }
        _rasters.Remove((size, bold));
        using (var glyphs = CompletedTask.Result(raster))
        {
            font = glyphs.ToFont();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(size, bold)] = font;
        return font;
    }

    /// <summary>The ready size nearest to one still rasterising (by its place in the list): larger ones first (drawn scaled down, as usual).</summary>
    private Font? Nearest(int index, bool bold)
    {
        for (var larger = index + 1; larger < Sizes.Count; larger++)
        {
            if (Ready(Sizes[larger], bold) is { } font)
            {
                return font;
            }
        }
        for (var smaller = index - 1; smaller >= 0; smaller--)
        {
            if (Ready(Sizes[smaller], bold) is { } font)
            {
                return font;
            }
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        _fonts.Clear();
        // Glyphs still being rasterised are freed when they are done; closing the window does not wait for them.
        foreach (var raster in _rasters.Values)
        {
            raster.ContinueWith(done => CompletedTask.Result(done).Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        _rasters.Clear();
    }

    private static Func<int, bool, Task<GlyphRaster>> Rasteriser(string contentRoot)
    {
        var regular = Read(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"));
        var bold = Read(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
        return (size, isBold) => Task.Run(() => GlyphRaster.Rasterise(isBold ? bold : regular, size, Codepoints));
    }

    private static byte[] Read(string file) =>
        File.Exists(file) ? File.ReadAllBytes(file) : throw new FileNotFoundException("the UI font is missing", file);
}
