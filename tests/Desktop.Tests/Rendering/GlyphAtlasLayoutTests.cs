/*
 * Feeds sets of glyph sizes to the atlas packer and checks the places it returns for bounds,
 * overlap and wasted room. The sets range from a single glyph to 300 mixed ones, including empty
 * glyphs and very flat ones.
 */
using Trailbook.Desktop.Rendering;

namespace Trailbook.Desktop.Tests.Rendering;

public sealed class GlyphAtlasLayoutTests
{
    public static TheoryData<string, (int Width, int Height)[]> Glyph_sets => new()
    {
        { "one glyph", [(10, 14)] },
        { "equal glyphs", Enumerable.Repeat((9, 12), 50).ToArray() },
        { "spaces among letters", [(0, 0), (11, 15), (0, 0), (7, 20), (13, 9)] },
        { "long dashes among letters", [.. Enumerable.Repeat((48, 3), 3), .. Enumerable.Repeat((10, 14), 20)] },
        { "a font's mix of sizes", Enumerable.Range(0, 300).Select(i => (3 + i * 7 % 40, 2 + i * 13 % 50)).ToArray() },
    };

    /// <summary>Every glyph with its padding inside the atlas and clear of every other's, in little more room than they take.</summary>
    [Theory]
    [MemberData(nameof(Glyph_sets))]
    public void Glyphs_are_packed_apart_inside_a_tight_atlas(string set, (int Width, int Height)[] glyphs)
    {
        const int padding = 4;
        var (width, height, places) = GlyphAtlasLayout.Pack(glyphs, padding);

        // A place is the corner of the glyph itself, so stepping back by the padding gives the
        // padded cell. A 10x14 glyph takes 18x22, and an empty one still takes 8x8.
        var cells = glyphs.Select((g, i) => (X: places[i].X - padding, Y: places[i].Y - padding, W: g.Width + 2 * padding, H: g.Height + 2 * padding)).ToArray();
        Assert.All(cells, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"{set}: a glyph sticks out of the atlas"));
        for (var a = 0; a < cells.Length; a++)
        {
            for (var b = a + 1; b < cells.Length; b++)
            {
                // Cells may touch, hence <=; one clear axis is enough to keep two apart.
                var apart = cells[a].X + cells[a].W <= cells[b].X || cells[b].X + cells[b].W <= cells[a].X
                    || cells[a].Y + cells[a].H <= cells[b].Y || cells[b].Y + cells[b].H <= cells[a].Y;
                Assert.True(apart, $"{set}: glyphs {a} and {b} overlap");
            }
        }
        // The atlas may be at most half as large again as its cells: one 18x22 cell is 396 px, so
        // the limit is 594.
        var needed = cells.Sum(c => (long)c.W * c.H);
        Assert.True((long)width * height <= needed * 3 / 2, $"{set}: {width}x{height} for {needed} px of glyphs");
    }
}
