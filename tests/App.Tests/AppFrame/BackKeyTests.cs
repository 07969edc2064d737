/*
 * Checks which control answers the Escape key when several could: the screen's way back, an open
 * card's close button or a focused text field. The constructor registers component types,
 * describes two scenes in JSON and loads Book, whose buttons carry BackKey beside their click
 * actions. Each test queues a key press, steps a frame so it is handled, and then looks at the
 * card, the field and the active scene.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.AppFrame;

namespace Trailbook.Tests.AppFrame;

public sealed class BackKeyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public BackKeyTests()
    {
        // The scene text names components by type, so their assembly has to be registered before
        // Book is loaded.
        _host.World.Scenes.Types.Register(typeof(BackKey).Assembly);
        _host.World.Scenes.BuildList = BuildList.Parse("Menu\nBook\n");
        _host.AddScene("Menu", """{ "objects": [ { "name": "InMenu" } ] }""");
        // HomeButton's click loads Menu and Close's click deactivates the card, so the effect of a
        // press reveals which button took it. The card starts inactive, leaving HomeButton as the
        // only active BackKey until a test opens it.
        _host.AddScene("Book", """
            { "objects": [
              { "id": "M", "name": "M", "components": [ { "type": "SceneMngr" } ] },
              { "name": "Canvas", "rect": { "anchor": "stretch" }, "components": [ { "type": "Canvas" } ], "children": [
                { "name": "HomeButton", "rect": { "anchor": "bottom", "pos": [0, 70], "size": [400, 60] },
                  "components": [ { "type": "Image" }, { "type": "BackKey" },
                    { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "M/SceneMngr" }, "method": "LoadSceneString", "argument": "Menu" } ] } } } ] },
                { "name": "Field", "rect": { "anchor": "top", "pos": [0, -100], "size": [300, 40] },
                  "components": [ { "type": "Image" }, { "type": "InputField" } ] },
                { "id": "card", "name": "Card", "active": false, "rect": { "anchor": "center", "size": [400, 300] }, "children": [
                  { "name": "Close", "rect": { "anchor": "bottom", "pos": [0, 30], "size": [200, 40] },
                    "components": [ { "type": "Image" }, { "type": "BackKey" },
                      { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "card" }, "method": "SetActive", "argument": "false" } ] } } } ] } ] } ] } ] }
            """);
        _host.World.Scenes.LoadScene("Book");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_back_key_presses_the_way_back_of_the_screen()
    {
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.Equal("Menu", _host.World.ActiveScene.Name);
    }

    [Fact]
    public void An_open_card_closes_first_and_only_the_next_press_leaves_the_screen()
    {
        // The card is looked up among the canvas's children while inactive; Single throws unless
        // exactly one bears the name.
        var card = _host.World.Find("Canvas")!.Transform.Children.Single(c => c.SceneObject.Name == "Card").SceneObject;
        card.SetActive(true);
        // A frame runs between opening the card and pressing the key, so the card is already open
        // when the press arrives.
        _host.Step();
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.False(card.ActiveSelf);
        // One press must trigger one button only: if HomeButton answered too, the scene would
        // already be Menu.
        Assert.Equal("Book", _host.World.ActiveScene.Name);
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.Equal("Menu", _host.World.ActiveScene.Name);
    }

    [Fact]
    public void The_press_that_ends_typing_stays_with_the_field()
    {
        var field = _host.World.Find("Field")!;
        // Focus is gained by a real click at the centre of the field's screen rectangle, and
        // asserted afterwards, so the test cannot pass with a field that never had focus.
        _host.Click(EventSystem.ScreenRectOf(field)!.Value.Center);
        _host.Step();
        Assert.True(field.GetComponent<InputField>()!.isFocused);
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.False(field.GetComponent<InputField>()!.isFocused);
        // HomeButton is active all along, so staying in Book shows the field kept the press to
        // itself; the next one, with no focus left, goes to the button.
        Assert.Equal("Book", _host.World.ActiveScene.Name);
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.Equal("Menu", _host.World.ActiveScene.Name);
    }
}
