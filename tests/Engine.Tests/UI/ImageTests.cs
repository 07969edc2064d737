/*
 * Checks how a filled image is drawn: which part of the rectangle and of the sprite a linear fill
 * covers, and what a radial fill passes to the painter. The constructor loads one image through
 * the fixture and gives it a sprite, each test changes its properties, and Drawn steps a frame and
 * returns the resulting paint call.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

[Collection(nameof(StaticsCollection))]
public sealed class ImageTests : IDisposable
{
    private readonly UiSceneFixture _ui = new();
    private readonly Image _image;

    public ImageTests()
    {
        _ui.Load("""
        { "objects": [
          { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
          { "name": "Ring", "parent": "canvas", "rect": { "anchor": "top-left", "pivot": [0, 1], "pos": [10, -10], "size": [100, 50] },
            "components": [ { "type": "Image", "fields": { "type": "Filled", "fillAmount": 0.25, "color": "#00FF00" } } ] }
        ] }
        """);
        _image = _ui.Object("Ring").GetComponent<Image>()!;
        var texture = new Texture2D(8, 4);
        // The sprite covers the whole 8 by 4 texture, so the expected UV values are plain shares
        // between 0 and 1.
        _image.sprite = Sprite.Create(texture, new RectF(0, 0, 8, 4), new Vector2(0.5f, 0.5f));
    }

    public void Dispose() => _ui.Dispose();

    private PaintCall Drawn()
    {
        _ui.Host.Step();
        // Single also requires that the image makes exactly one paint call in the frame.
        return _ui.Painter.Calls.Single();
    }

    /// <summary>
    /// A quarter of the 100 by 50 rectangle is 25 wide or 12.5 high. Paint coordinates count y
    /// downwards, so vertical origin 0 is the bottom edge: 10 + 50 - 12.5 = 47.5, with v starting
    /// at 0.75. Horizontal origin 1 is the right edge: 10 + 100 - 25 = 85.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 10, 10, 25, 50, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 85, 10, 25, 50, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 10, 47.5f, 100, 12.5f, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 10, 10, 100, 12.5f, 0, 0, 1, 0.25f)]
    public void A_linear_fill_draws_its_share_of_the_rectangle_and_of_the_sprite(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        _image.fillMethod = method;
        _image.fillOrigin = origin;
        var call = Drawn();
        Assert.Equal(PaintKind.Texture, call.Kind);
        Assert.Equal(new RectF(x, y, w, h), call.Rect);
        Assert.Equal(new RectF(u, v, uw, vh), call.Uv);
        Assert.Equal(Color.Green, call.Color);
    }

    [Fact]
    public void A_radial_fill_hands_its_share_to_the_painter_and_the_share_stays_within_0_and_1()
    {
        _image.fillMethod = FillMethod.Radial360;
        Assert.Equal(0.25f, Drawn().Amount);
        // 0.25 - 2 gives -1.75, and the property reads back 0 without a step, so the limit is
        // applied before drawing.
        _image.fillAmount -= 2;
        Assert.Equal(0f, _image.fillAmount);
        _image.fillAmount = 7;
        Assert.Equal(1f, Drawn().Amount);
        _image.type = ImageType.Simple;
        _image.sprite = null;
        // Without a sprite the image falls back to a plain rectangle in its own colour, at full
        // size.
        Assert.Equal(new PaintCall(PaintKind.Rect, new RectF(10, 10, 100, 50), Color.Green, null), Drawn());
    }
}
