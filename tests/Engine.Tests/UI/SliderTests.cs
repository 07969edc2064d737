/*
 * Checks that a slider keeps its value in range, sizes its fill to match, and turns pointer
 * positions into whole values. The scene binds onValueChanged to the probe's Level method with no
 * fixed argument, so UiProbe.Heard shows the value passed with each change. The slider spans x 100
 * to 300 for values 0 to 10, which makes one value 20 units wide.
 */
using System.Numerics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

[Collection(nameof(StaticsCollection))]
public sealed class SliderTests : IDisposable
{
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "probe", "name": "Probe", "components": [ { "type": "UiProbe" } ] },
      { "id": "slider", "name": "Volume", "parent": "canvas", "rect": { "anchor": "bottom-left", "pivot": [0, 0], "pos": [100, 100], "size": [200, 20] },
        "components": [ { "type": "RawImage" }, { "type": "Slider", "fields": {
          "value": 5, "minValue": 0, "maxValue": 10, "wholeNumbers": true, "fillRect": { "ref": "fill/RectLayout" },
          "onValueChanged": { "calls": [ { "target": { "ref": "probe/UiProbe" }, "method": "Level" } ] } } } ] },
      { "id": "fill", "name": "Fill", "parent": "slider", "rect": { "anchor": "stretch", "pivot": [0, 0], "size": [0, 0] },
        "components": [ { "type": "RawImage" } ] }
    ] }
    """;

    private readonly UiSceneFixture _ui = new();

    public SliderTests() => _ui.Load(Scene);

    public void Dispose() => _ui.Dispose();

    private Slider Volume => _ui.Object("Volume").GetComponent<Slider>()!;

    [Fact]
    public void The_scene_value_is_kept_within_range_after_the_limits_bind_and_the_fill_spans_to_it()
    {
        // The JSON gives the value before the limits, so binding must not cut it to whatever range
        // the slider held until then.
        Assert.Equal(5f, Volume.value);
        // Value 5 of 10 fills half of the 200 width, starting from the left edge.
        Assert.Equal(new RectF(100, 100, 100, 20), EventSystem.ScreenRectOf(_ui.Object("Fill")));
        Volume.value = 42;
        Assert.Equal(10f, Volume.value);
        Assert.Equal(200f, EventSystem.ScreenRectOf(_ui.Object("Fill"))!.Value.Width);
        // The one entry is for 42 cut to 10; loading the scene with value 5 reported nothing.
        Assert.Equal(new[] { "Probe:level 10" }, UiProbe.Heard);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_slider_sets_whole_values_and_reports_each_change_once()
    {
        // The press alone sets a value: (120 - 100) / 200 × 10 = 1.
        _ui.Press(new Vector2(120, 110));
        _ui.MoveTo(new Vector2(181, 110));
        // x 181 gives 4.05 and x 185 gives 4.25. Both round to 4, so the second move must not
        // report again.
        _ui.MoveTo(new Vector2(185, 110));
        _ui.Release();

        Assert.Equal(new[] { "Probe:level 1", "Probe:level 4" }, UiProbe.Heard);
        Assert.Equal(4f, Volume.value);
    }
}
