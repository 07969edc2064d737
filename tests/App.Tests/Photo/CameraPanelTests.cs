/*
 * Checks the fold-out button panel of the photo screen frame by frame. The constructor loads a
 * small scene and gives the panel its icons, and the tests click the menu button on screen, so a
 * press travels through the scene's onClick call to OpenPanel. They then step the host and compare
 * button positions with Fold, where the buttons hide, and Laid, where the scene puts them. The
 * slides last 12 frames, so the step counts carry the meaning.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Tweens;
using Trailbook.Engine.UI;
using Trailbook.Photo;

namespace Trailbook.Tests.Photo;

public sealed class CameraPanelTests : IDisposable
{
    /// <summary>
    /// Three buttons are wired into panelButtons, and Flip starts inactive, which shows that a
    /// button switched off in the scene still folds and slides with the others. The positions here
    /// are repeated in Fold and Laid, so a change to one needs the same change to the other.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "bar", "name": "Bar", "parent": "canvas", "rect": { "anchor": "bottom-right", "pos": [-200, 200], "size": [400, 400] } },
      { "id": "photo", "name": "Photo", "parent": "bar", "rect": { "pos": [100, 0], "size": [60, 60] },
        "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "CameraPanelButton" } ] },
      { "id": "share", "name": "Share", "parent": "bar", "rect": { "pos": [100, 100], "size": [60, 60] },
        "components": [ { "type": "Image" }, { "type": "Button" } ] },
      { "id": "flip", "name": "Flip", "parent": "bar", "active": false, "rect": { "pos": [0, -100], "size": [60, 60] },
        "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "CameraPanelButton" } ] },
      { "id": "menu", "name": "MenuButton", "parent": "bar", "rect": { "pos": [100, -100], "size": [60, 60] },
        "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "calls": [
          { "target": { "ref": "panel/CameraPanel" }, "method": "OpenPanel" } ] } } } ] },
      { "id": "panel", "name": "Panel", "parent": "bar",
        "components": [ { "type": "CameraPanel", "fields": {
          "buttonImage": { "ref": "menu/Image" }, "menuButton": { "ref": "menu/Button" },
          "panelButtons": [ { "ref": "photo/Button" }, { "ref": "share/Button" }, { "ref": "flip/Button" } ] } } ] }
    ] }
    """;

    /// <summary>
    /// The menu button's own position within the bar, where the other buttons gather when the panel
    /// is closed.
    /// </summary>
    private static readonly Vector3 Fold = new(100, -100, 0);
    private static readonly (string Name, Vector3 Place)[] Laid =
    {
        ("Photo", new Vector3(100, 0, 0)),
        ("Share", new Vector3(100, 100, 0)),
        ("Flip", new Vector3(0, -100, 0)),
    };

    private readonly HeadlessHost _host = new();
    private readonly CameraPanel _panel;
    private readonly Sprite _initial;

    public CameraPanelTests()
    {
        _host.World.Scenes.Types.Register(typeof(CameraPanel).Assembly);
        _host.AddScene("photo", Scene);
        _host.World.Scenes.LoadScene("photo");
        _panel = _host.World.FindObjectOfType<CameraPanel>()!;
        _initial = Icon("initial");
        // The icons are set after loading but before the first step, so the start test can tell
        // that starting the panel leaves the scene's icon alone.
        _panel.buttonImage!.sprite = _initial;
        _panel.settingsOpen = Icon("open");
        _panel.settingsClose = Icon("close");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every call makes a new sprite, and the tests tell the icons apart by reference with
    /// Assert.Same.
    /// </summary>
    private static Sprite Icon(string name) => Sprite.Create(new Swatch(), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The search has to reach inactive objects, since folded buttons are switched off; Single
    /// throws if a name is missing or used twice.
    /// </summary>
    private SceneObject Button(string name) => _host.World.Scenes.ActiveScene.AllObjects().Single(o => o.Name == name);

    private void PressMenu() => _host.Click(EventSystem.ScreenRectOf(Button("MenuButton"))!.Value.Center);

    [Fact]
    public void At_start_every_button_hides_on_the_menu_button_and_the_icon_is_the_scenes()
    {
        foreach (var (name, place) in Laid)
        {
            Assert.False(Button(name).ActiveSelf);
            Assert.Equal(Fold, Button(name).Transform.LocalPosition);
            // The stored distance runs from the menu button to the laid place: for Share, (100,
            // 100) less (100, -100) gives (0, 200).
            Assert.Equal(place - Fold, Button(name).GetComponent<CameraPanelButton>()!.deltaDistance);
        }
        Assert.Same(_initial, _panel.buttonImage!.sprite);
    }

    [Fact]
    public void A_press_slides_the_buttons_out_in_a_fifth_of_a_second_with_out_quad_and_the_next_slides_them_back_and_hides_them()
    {
        PressMenu();
        Assert.True(_panel.isOpen);
        Assert.Same(_panel.settingsOpen, _panel.buttonImage!.sprite);
        for (var frame = 1; frame <= 12; frame++)
        {
            _host.Step();
            // Out-quad covers most of the way early: at frame 6 of 12 the share is 0.75, so Share
            // stands at y = -100 + 200 * 0.75 = 50.
            var share = EaseCurves.Evaluate(Ease.OutQuad, frame / 12f);
            foreach (var (name, place) in Laid)
            {
                Assert.True(Button(name).ActiveSelf);
                Assert.True(Vector3.Distance(Fold + (place - Fold) * share, Button(name).Transform.LocalPosition) < 1e-3f);
            }
        }
        foreach (var (name, place) in Laid)
        {
            // The last frame must land exactly on the place, without the tolerance allowed on the
            // way.
            Assert.Equal(place, Button(name).Transform.LocalPosition);
        }

        PressMenu();
        Assert.False(_panel.isOpen);
        Assert.Same(_panel.settingsClose, _panel.buttonImage.sprite);
        // One frame short of the full slide the buttons must still show; hiding comes with the
        // twelfth.
        _host.Step(11);
        Assert.All(Laid, b => Assert.True(Button(b.Name).ActiveSelf));
        _host.Step();
        Assert.All(Laid, b => Assert.False(Button(b.Name).ActiveSelf));
        Assert.All(Laid, b => Assert.Equal(Fold, Button(b.Name).Transform.LocalPosition));
    }

    [Fact]
    public void A_press_during_the_slide_back_cancels_it_so_no_button_is_hidden_and_they_go_out_from_where_they_were()
    {
        PressMenu();
        _host.Step(12);
        PressMenu();
        _host.Step(5);
        _host.MovePointer(EventSystem.ScreenRectOf(Button("MenuButton"))!.Value.Center);
        // Press and release are split over two frames so the position can be read between them.
        // The slide back still runs in the press frame, making six of its twelve; the release
        // cancels it, and that frame moves nothing.
        _host.World.Input.PressMouse(0);
        _host.Step();
        var halfway = Button("Share").Transform.LocalPosition;
        _host.World.Input.ReleaseMouse(0);
        _host.Step();
        Assert.Equal(halfway, Button("Share").Transform.LocalPosition);
        // Longer than either slide, so a hide left over from the cancelled one would have struck
        // by now.
        _host.Step(30);

        Assert.All(Laid, b => Assert.True(Button(b.Name).ActiveSelf));
        Assert.All(Laid, b => Assert.Equal(b.Place, Button(b.Name).Transform.LocalPosition));
        Assert.True(_panel.isOpen);
    }

    private sealed class Swatch : Texture
    {
        public override int Width => 4;

        public override int Height => 4;
    }
}
