/*
 * Checks that a button turns pointer input into scene-bound calls and code listeners, ignores
 * input when locked, and tints its image by state. The scene JSON is loaded through
 * UiSceneFixture, which also supplies pointer helpers, the event system and a painter that records
 * draw calls. The calls bound in the scene report to the static UiProbe.Heard, so the tests
 * compare that list, and the class must not run beside others that write to it.
 */
using System.Numerics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

[Collection(nameof(StaticsCollection))]
public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The four onClick calls cover a method without an argument, then text, number and boolean
    /// arguments, each written as a string in the JSON. The last one targets an object rather than
    /// a component. OkText stretches over the whole button, so it lies on top of it.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "probe", "name": "Probe", "components": [ { "type": "UiProbe" } ] },
      { "id": "group", "name": "Group", "parent": "canvas", "rect": { "anchor": "stretch", "size": [0, 0] },
        "components": [ { "type": "CanvasGroup" } ] },
      { "id": "ok", "name": "Ok", "parent": "group", "rect": { "anchor": "top", "pos": [0, -120], "size": [200, 60] },
        "components": [ { "type": "RawImage" }, { "type": "Button", "fields": { "onClick": { "calls": [
          { "target": { "ref": "probe/UiProbe" }, "method": "Ping" },
          { "target": { "ref": "probe/UiProbe" }, "method": "Say", "argument": "hello" },
          { "target": { "ref": "probe/UiProbe" }, "method": "Count", "argument": "3" },
          { "target": { "ref": "banner" }, "method": "SetActive", "argument": "false" } ] } } } ],
        "children": [ { "name": "OkText", "rect": { "anchor": "stretch", "size": [0, 0] },
                        "components": [ { "type": "Label", "fields": { "text": "OK" } } ] } ] },
      { "id": "banner", "name": "Banner", "parent": "canvas", "rect": { "anchor": "bottom", "pos": [0, 50], "size": [300, 40] },
        "components": [ { "type": "Label", "fields": { "text": "Welcome" } } ] }
    ] }
    """;

    private readonly UiSceneFixture _ui = new();

    public ButtonTests() => _ui.Load(Scene);

    public void Dispose() => _ui.Dispose();

    private Button Ok => _ui.Object("Ok").GetComponent<Button>()!;

    [Fact]
    public void A_click_on_the_button_runs_its_scene_calls_in_order_and_its_code_listener_once()
    {
        var clicks = 0;
        Ok.onClick.AddListener(() => clicks++);
        var banner = _ui.Object("Banner");

        // Screen rectangles count y upwards from the bottom of a 540 by 960 screen: the centre is
        // 120 below the top, and half the height of 60 comes off to give 810. In x, 270 - 100 =
        // 170.
        Assert.Equal(new RectF(170, 960 - 120 - 30, 200, 60), EventSystem.ScreenRectOf(_ui.Object("Ok")));
        // The click lands on the child label, and the button above it in the hierarchy must still
        // receive it.
        _ui.Host.Click(_ui.Centre("OkText"));
        // Extra frames would show a click that was delivered twice.
        _ui.Host.Step(3);

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Probe:ping", "Probe:say hello", "Probe:count 3" }, UiProbe.Heard);
        Assert.False(banner.ActiveSelf);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("press-here-release-there")]
    [InlineData("press-there-release-here")]
    public void No_click_comes_from_a_locked_button_or_from_a_press_and_release_over_different_places(string how)
    {
        var clicks = 0;
        Ok.onClick.AddListener(() => clicks++);
        var on = _ui.Centre("Ok");
        // The button covers x 170 to 370 and y 810 to 870, so this point lies clear of it.
        var off = new Vector2(20, 20);
        switch (how)
        {
            case "button":
                Ok.interactable = false;
                _ui.Host.Click(on);
                break;
            case "group":
                // The button's own flag stays untouched; a locked group above it is enough to stop
                // the click.
                _ui.Object("Group").GetComponent<CanvasGroup>()!.interactable = false;
                _ui.Host.Click(on);
                break;
            case "press-here-release-there":
                _ui.Press(on);
                _ui.MoveTo(off);
                _ui.Release();
                break;
            // A release over the button does not count unless the press began there too.
            default:
                _ui.Press(off);
                _ui.MoveTo(on);
                _ui.Release();
                break;
        }

        Assert.Equal(0, clicks);
        Assert.Empty(UiProbe.Heard);
    }

    [Fact]
    public void The_button_tints_its_image_for_hover_press_and_lock()
    {
        var image = _ui.Object("Ok").GetComponent<RawImage>()!;
        Ok.colors.highlightedColor = new Trailbook.Engine.Core.Color(0, 1, 0);
        Ok.colors.pressedColor = new Trailbook.Engine.Core.Color(1, 0, 0);
        Ok.colors.disabledColor = new Trailbook.Engine.Core.Color(0, 0, 1, 0.5f);
        // The button's image is picked out by its width of 200. Single throws if no rectangle or
        // more than one matches, so another element of that width would break this helper.
        Trailbook.Engine.Core.Color Drawn() => _ui.Painter.Calls.Single(c => c.Kind == PaintKind.Rect && c.Rect.Width == 200).Color;

        _ui.MoveTo(new Vector2(5, 5));
        Assert.Equal(Ok.colors.normalColor, Drawn());
        Assert.False(_ui.Events.IsPointerOverElement);
        _ui.MoveTo(_ui.Centre("Ok"));
        Assert.Equal(Ok.colors.highlightedColor, Drawn());
        Assert.True(_ui.Events.IsPointerOverElement);
        _ui.Press(_ui.Centre("Ok"));
        Assert.Equal(Ok.colors.pressedColor, Drawn());
        _ui.Release();
        // The pointer still rests on the button, so the disabled colour must win over the
        // highlight.
        Ok.interactable = false;
        _ui.Host.Step();
        Assert.Equal(Ok.colors.disabledColor, Drawn());
        // The tint is applied when drawing and never written into the image, whose own colour
        // stays white.
        Assert.Equal(Trailbook.Engine.Core.Color.White, image.color);
    }
}
