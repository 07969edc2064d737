using Raylib_cs;
using Trailbook.Desktop.Rendering;

namespace Trailbook.Desktop.Tests.Rendering;

[Collection(nameof(WindowCollection))]
public sealed class FontSetTests(WindowFixture fixture)
{
    private static readonly byte[] DejaVu = File.ReadAllBytes(Path.Combine(ContentFolder.Resolve(null), "fonts", "DejaVuSans.ttf"));

    /// <summary>
    /// Sizes finish one by one while text of 28 px (drawn from 32) and bold text are asked for: each answer comes at
    /// once, from the size itself when it is done, else the nearest done size of the face, larger first.
    /// </summary>
    [WindowFact]
    public void Text_is_drawn_at_once_from_the_nearest_finished_size_until_its_own_is_done()
    {
        _ = fixture.Window;
        var pending = FontSet.Sizes.SelectMany(size => new[] { (size, false), (size, true) })
            .ToDictionary(key => key, _ => new TaskCompletionSource<GlyphRaster>());
        using var fonts = new FontSet((size, bold) => pending[(size, bold)].Task);
        var builtIn = Raylib.GetFontDefault().BaseSize;

        var steps = new (int? Finish, int Regular, int Bold)[]
        {
            (null, builtIn, builtIn),
            (16, 16, builtIn),
            (48, 48, builtIn),
            (40, 40, builtIn),
            (24, 40, builtIn),
            (32, 32, builtIn),
        };
        foreach (var (finish, regular, bold) in steps)
        {
            if (finish is { } size)
            {
                pending[(size, false)].SetResult(GlyphRaster.Rasterise(DejaVu, size, [65, 66, 67]));
            }
            Assert.Equal((regular, bold), (fonts.For(28, bold: false).BaseSize, fonts.For(28, bold: true).BaseSize));
        }
    }
}
