namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Where each glyph sits in a font's atlas: rows of glyphs sorted by height in an atlas about as wide as it is tall
/// and no larger than they need. Raylib's own atlas rounds up to a power of two and gives every row the font's full
/// height, which left more than half of a large size's texture empty.
/// </summary>
internal static class GlyphAtlasLayout
{
    /// <summary>The atlas size and each glyph's top-left corner, with <paramref name="padding"/> clear pixels around every glyph.</summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        var cells = glyphs.Select(g => (Width: g.Width + 2 * padding, Height: g.Height + 2 * padding)).ToArray();
        var area = cells.Sum(c => (long)c.Width * c.Height);
        var width = Math.Max(cells.Length == 0 ? 1 : cells.Max(c => c.Width), (int)Math.Ceiling(Math.Sqrt(area)));
        var places = new (int X, int Y)[cells.Length];
        var (x, y, rowHeight) = (0, 0, 0);
        foreach (var i in Enumerable.Range(0, cells.Length).OrderByDescending(i => cells[i].Height))
        {
            if (x + cells[i].Width > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }
            places[i] = (x + padding, y + padding);
            x += cells[i].Width;
            rowHeight = Math.Max(rowHeight, cells[i].Height);
        }
        return (width, Math.Max(1, y + rowHeight), places);
    }
}
