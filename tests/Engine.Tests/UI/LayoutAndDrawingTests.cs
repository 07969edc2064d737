/*
 * Checks where anchored elements land on the screen, how labels wrap and draw, which element takes
 * a hit, and how a bad rect key is reported. The scene is loaded through the fixture, whose screen
 * is 540 by 960. Positions come from EventSystem.ScreenRectOf, with y counted upwards, and drawing
 * from the painter's recorded calls, with y counted downwards.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

[Collection(nameof(StaticsCollection))]
public sealed class LayoutAndDrawingTests : IDisposable
{
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "bar", "name": "Bar", "parent": "canvas", "rect": { "anchor": "top-stretch", "pivot": [0.5, 1], "pos": [0, 0], "size": [-40, 100] },
        "components": [ { "type": "CanvasGroup", "fields": { "alpha": 0.5 } }, { "type": "RawImage", "fields": { "color": "#FF0000" } } ] },
      { "name": "Corner", "parent": "bar", "rect": { "anchor": "top-right", "pos": [-30, -30], "size": [40, 40] },
        "components": [ { "type": "Label", "fields": { "text": "X", "color": [0, 0, 1, 0.8] } } ] },
      { "name": "Status", "parent": "canvas", "rect": { "anchor": "center", "pos": [0, 0], "size": [90, 200] },
        "components": [ { "type": "Label", "fields": { "text": "one two three four", "fontSize": 20, "alignment": "UpperLeft" } } ] },
      { "name": "Top", "parent": "canvas", "rect": { "anchor": "center", "size": [100, 100] },
        "components": [ { "type": "RawImage" } ] }
    ] }
    """;

    private readonly UiSceneFixture _ui = new();

    public LayoutAndDrawingTests() => _ui.Load(Scene);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Anchored_elements_keep_their_place_and_stretch_when_the_screen_turns()
    {
        // A stretched size is added to the parent's, so the width is 540 - 40 = 500, starting at
        // 20. The pivot at the top puts the bar's lower edge at 960 - 100 = 860.
        Assert.Equal(new RectF(20, 860, 500, 100), EventSystem.ScreenRectOf(_ui.Object("Bar")));
        // Corner is placed within Bar: its centre is 30 in from the bar's top right corner (520,
        // 960), so (490, 930), less half its size of 40.
        Assert.Equal(new RectF(470, 910, 40, 40), EventSystem.ScreenRectOf(_ui.Object("Corner")));

        _ui.Host.World.Screen.Width = 960;
        _ui.Host.World.Screen.Height = 540;
        _ui.Host.Step();

        // After the turn the bar is 960 - 40 = 920 wide, and its lower edge is at 540 - 100 = 440.
        Assert.Equal(new RectF(20, 440, 920, 100), EventSystem.ScreenRectOf(_ui.Object("Bar")));
        Assert.Equal(new RectF(890, 490, 40, 40), EventSystem.ScreenRectOf(_ui.Object("Corner")));
        Assert.Equal(new RectF(435, 170, 90, 200), EventSystem.ScreenRectOf(_ui.Object("Status")));
    }

    [Fact]
    public void Labels_draw_their_wrapped_aligned_text_with_group_alpha_in_drawing_order()
    {
        var texts = _ui.Painter.Texts.ToList();
        // "X" comes first because a parent's children are drawn before the parent's next sibling.
        // The other label wraps at spaces to fit its width of 90.
        Assert.Equal(new[] { "X", "one two", "three", "four" }, texts.Select(t => t.Text));
        // The group's alpha multiplies the label's own: 0.8 × 0.5 = 0.4.
        Assert.Equal(new Color(0, 0, 1, 0.4f), texts[0].Color);
        Assert.Equal(new Vector2(225, 380), texts[1].Rect.Min);
        // Each line is 24 below the last, 1.2 times the font size of 20, starting from the label's
        // top left corner.
        Assert.Equal(new Vector2(225, 404), texts[2].Rect.Min);
        Assert.Equal(new Vector2(225, 428), texts[3].Rect.Min);
        Assert.Equal(new Color(1, 0, 0, 0.5f), _ui.Painter.Calls.First(c => c.Kind == PaintKind.Rect).Color);
        // Top is the last sibling, so it is painted last and lies over Status.
        Assert.Equal(PaintKind.Rect, _ui.Painter.Calls[^1].Kind);
        Assert.Equal(new RectF(220, 430, 100, 100), _ui.Painter.Calls[^1].Rect);
    }

    [Fact]
    public void The_topmost_element_takes_the_hit_unless_it_lets_hits_through()
    {
        var centre = new Vector2(270, 480);
        Assert.Equal("Top", _ui.Events.ElementAt(centre)?.Name);
        _ui.Object("Top").GetComponent<RawImage>()!.raycastTarget = false;
        Assert.Equal("Status", _ui.Events.ElementAt(centre)?.Name);
        Assert.Equal("Corner", _ui.Events.ElementAt(new Vector2(490, 930))?.Name);
        _ui.Object("Bar").GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        // The group on Bar lets hits through for its children too, so neither Corner nor Bar is
        // found here.
        Assert.Null(_ui.Events.ElementAt(new Vector2(490, 930)));
    }

    [Fact]
    public void A_wrong_rect_key_is_reported_with_the_object_and_the_keys_it_takes()
    {
        _ui.Host.AddScene("bad", """{ "objects": [ { "name": "Odd", "rect": { "anchor": "middle" } } ] }""");
        // A direct load throws to its caller, and the message must name both the object and an
        // accepted anchor.
        var e = Assert.ThrowsAny<Exception>(() => _ui.Host.World.Scenes.LoadScene("bad"));
        Assert.Contains("Odd", e.Message);
        Assert.Contains("top-left", e.Message);
    }
}
