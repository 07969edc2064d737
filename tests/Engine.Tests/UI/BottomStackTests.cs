/*
 * Checks how BottomStack places its listed groups upwards from a line near the bottom of the
 * canvas, and how an optional bar grows around the lowest of them. Each test loads a scene text
 * through the fixture, switches groups on or off by name and compares screen rectangles. Every
 * switch steps a frame, so a rectangle read afterwards reflects the new layout.
 */
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

public sealed class BottomStackTests : IDisposable
{
    /// <summary>
    /// The groups' own vertical positions (400, 300, 360) appear in no expected rectangle, as the
    /// stack overrides them. Nest is not inactive itself but hidden through its page, so the stack
    /// must heed a group's parents too.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "rect": { "anchor": "stretch" }, "components": [ { "type": "Canvas" },
        { "type": "BottomStack", "fields": { "items": [ { "ref": "film" }, { "ref": "nest" }, { "ref": "card" } ], "bottom": 150, "spacing": 10 } } ] },
      { "id": "film", "name": "Film", "parent": "canvas", "active": false, "rect": { "anchor": "bottom", "pos": [0, 400], "size": [520, 72] },
        "components": [ { "type": "RawImage" } ] },
      { "id": "page", "name": "NestPage", "parent": "canvas", "active": false, "rect": { "anchor": "stretch" } },
      { "id": "nest", "name": "Nest", "parent": "page", "rect": { "anchor": "bottom", "pivot": [0.5, 0], "pos": [0, 300], "size": [520, 106] },
        "components": [ { "type": "RawImage" } ] },
      { "id": "card", "name": "Card", "parent": "canvas", "active": false, "rect": { "anchor": "bottom", "pos": [0, 360], "size": [460, 190] },
        "components": [ { "type": "RawImage" } ] }
    ] }
    """;

    /// <summary>The same stack, its two lowest groups held in a bottom bar 200 high.</summary>
    private static readonly string InBar = Scene
        .Replace("\"bottom\": 150, \"spacing\": 10 }", "\"bottom\": 110, \"spacing\": 10, \"bar\": { \"ref\": \"bar\" }, \"held\": 2 }")
        .Replace("\n] }", """
            ,
            { "id": "bar", "name": "Bar", "parent": "canvas", "rect": { "anchor": "bottom-stretch", "pivot": [0.5, 0], "size": [0, 200] },
              "components": [ { "type": "RawImage" } ] }
            ] }
            """);

    private readonly UiSceneFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Shown_groups_stack_up_from_the_line_without_a_gap_for_hidden_ones()
    {
        _ui.Load(Scene);
        Show("NestPage");
        Assert.Equal(new RectF(10, 150, 520, 106), Rect("Nest"));

        Show("Film");
        Show("Card");
        Assert.Equal(new RectF(10, 150, 520, 72), Rect("Film"));
        // Film ends at 150 + 72 = 222, so Nest starts at 232 after the spacing of 10; Nest ends at
        // 338, which puts Card at 348.
        Assert.Equal(new RectF(10, 232, 520, 106), Rect("Nest"));
        Assert.Equal(new RectF(40, 348, 460, 190), Rect("Card"));

        Hide("NestPage");
        Assert.Equal(new RectF(40, 232, 460, 190), Rect("Card"));
    }

    [Fact]
    public void The_bar_holds_its_groups_growing_only_while_they_need_more_than_its_height_and_the_rest_stack_above_it()
    {
        _ui.Load(InBar);
        Assert.Equal(new RectF(0, 0, 540, 200), Rect("Bar"));

        Show("NestPage");
        Assert.Equal(new RectF(10, 110, 520, 106), Rect("Nest"));
        // Nest ends at 110 + 106 = 216 and one spacing is kept above it, giving 226, more than the
        // bar's own 200.
        Assert.Equal(new RectF(0, 0, 540, 226), Rect("Bar"));

        Show("Film");
        Show("Card");
        Assert.Equal(new RectF(10, 192, 520, 106), Rect("Nest"));
        // With Film at 110 to 182 and Nest at 192 to 298, the bar needs 308; Card, which is not
        // held, starts one spacing higher.
        Assert.Equal(new RectF(0, 0, 540, 308), Rect("Bar"));
        Assert.Equal(new RectF(40, 318, 460, 190), Rect("Card"));

        Hide("NestPage");
        Hide("Film");
        Assert.Equal(new RectF(0, 0, 540, 200), Rect("Bar"));
        // No held group is left, so the bar is back at 200 and Card rests at 210.
        Assert.Equal(new RectF(40, 210, 460, 190), Rect("Card"));
    }

    private void Show(string name) => SetActive(name, true);

    private void Hide(string name) => SetActive(name, false);

    private void SetActive(string name, bool active)
    {
        // Searches only the canvas's direct children, which is why tests switch NestPage and not
        // Nest. Single throws if the name is missing or occurs twice.
        var canvas = _ui.Object("Canvas").Transform;
        canvas.Children.Single(c => c.SceneObject.Name == name).SceneObject.SetActive(active);
        _ui.Host.Step();
    }

    private RectF? Rect(string name) => EventSystem.ScreenRectOf(_ui.Object(name));
}
