/*
 * Checks CameraRayCastOnTouch, which turns a screen touch into a ray, hides the named part it
 * hits, shows that part's panel and plays a click. The constructor places the parts, panels and
 * cameras and wires the picker before the first frame. Tests touch a part by projecting its
 * position to the screen through a chosen camera; the host's Click runs the frames needed for the
 * picker to react.
 */
using System.Numerics;
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Behaviours.Objects;

/// <summary>A wing and a beak side by side in front of an AR camera and a second camera that looks at them from the side.</summary>
public sealed class CameraRayCastOnTouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraRayCastOnTouch _picker;
    private readonly SceneObject _wing;
    private readonly SceneObject _beak;
    private readonly SceneObject[] _panels;
    private readonly AudioSource _click;

    public CameraRayCastOnTouchTests()
    {
        _host.World.Screen.Width = 540;
        _host.World.Screen.Height = 960;
        _wing = Part("Wing", new Vector3(-1, 0, 5));
        _beak = Part("Beak", new Vector3(1, 0, 5));
        // Panels pair with PartsName by index: wing is 0 and beak is 1, so both arrays must keep
        // the same order.
        _panels = [_host.CreateObject("WingPanel"), _host.CreateObject("BeakPanel")];
        foreach (var panel in _panels)
        {
            panel.SetActive(false);
        }
        _click = _host.CreateObject("Click").AddComponent<AudioSource>();
        // 800 samples at 8000 per second make a 0.1 second clip, so isPlaying can still be seen
        // after the touch.
        _click.clip = AudioClip.Create("click", 800, 1, 8000);
        var side = _host.CreateObject("Persistent").AddComponent<Camera>();
        side.Transform.Position = new Vector3(10, 0, 5);
        side.Transform.LookAt(new Vector3(0, 0, 5));
        // The side camera starts disabled so that rays come from the AR camera unless a test
        // enables it.
        side.Enabled = false;
        _picker = _host.CreateObject("Picker").AddComponent<CameraRayCastOnTouch>();
        (_picker.PartsName, _picker.panel, _picker.buttonPush) = ([_wing, _beak], _panels, _click);
        (_picker.arCam, _picker.persistCam) = (_host.CreateObject("ARCamera").AddComponent<Camera>(), side);
    }

    private SceneObject Part(string name, Vector3 at)
    {
        var part = _host.CreateObject(name);
        part.Transform.Position = at;
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>
    /// The camera passed here only decides where the pointer lands. Which camera casts the ray is
    /// up to the picker, so the two have to agree for a hit.
    /// </summary>
    private void Touch(Camera camera, SceneObject part)
    {
        var point = camera.WorldToScreenPoint(part.Transform.Position);
        _host.Click(new Vector2(point.X, point.Y));
    }

    [Fact]
    public void A_touch_on_a_named_part_hides_it_shows_its_panel_and_clicks()
    {
        Touch(_picker.arCam!, _beak);

        Assert.Equal((true, false), (_wing.ActiveSelf, _beak.ActiveSelf));
        Assert.Equal((false, true), (_panels[0].ActiveSelf, _panels[1].ActiveSelf));
        Assert.True(_host.Logged("Beak"));
        Assert.True(_click.isPlaying);
    }

    [Fact]
    public void A_touch_over_the_header_above_the_view_does_not_reach_a_part_its_ray_would_hit()
    {
        var camera = _picker.arCam!;
        // The view covers 20 to 80 percent of the 960 high screen, y 192 to 768. Viewport height
        // 1.2 lies at 0.2 + 1.2 * 0.6 = 0.92 of the screen, about 883, which is in the header.
        camera.rect = new RectF(0, 0.2f, 1, 0.6f);
        _host.Step();
        _beak.Transform.Position = camera.ViewportToWorldPoint(new Vector3(0.5f, 1.2f, 5));
        var header = camera.WorldToScreenPoint(_beak.Transform.Position);
        Assert.True(header.Y > _host.World.Screen.Height * 0.8f);
        _host.Click(new Vector2(header.X, header.Y));
        Assert.True(_beak.ActiveSelf);
        Assert.False(_click.isPlaying);

        // With the view filling the screen, the same touch point now reaches the beak, so the
        // earlier miss came from the view's limits and not from a bad ray.
        camera.rect = new RectF(0, 0, 1, 1);
        _host.Step();
        _beak.Transform.Position = camera.ScreenToWorldPoint(header with { Z = 5 });
        _host.Click(new Vector2(header.X, header.Y));
        Assert.False(_beak.ActiveSelf);
    }

    /// <summary>
    /// At most one part is hidden here: picking the wing first restores the beak and closes its
    /// panel. Touching an object outside PartsName leaves the open panel alone.
    /// </summary>
    [Fact]
    public void Touching_another_part_closes_the_open_panel_and_puts_its_part_back()
    {
        Touch(_picker.arCam!, _beak);
        Touch(_picker.arCam!, _wing);

        Assert.Equal((false, true), (_wing.ActiveSelf, _beak.ActiveSelf));
        Assert.Equal((true, false), (_panels[0].ActiveSelf, _panels[1].ActiveSelf));

        var stone = Part("Stone", new Vector3(0, 3, 5));
        Touch(_picker.arCam!, stone);
        Assert.Equal((true, false), (_panels[0].ActiveSelf, _panels[1].ActiveSelf));
    }

    [Fact]
    public void A_touch_on_nothing_or_on_an_unnamed_object_changes_nothing()
    {
        var stone = Part("Stone", new Vector3(0, 3, 5));
        // A point near the screen corner, away from both parts, stands for a touch that hits
        // nothing.
        _host.Click(new Vector2(5, 5));
        Touch(_picker.arCam!, stone);

        Assert.All([_wing, _beak, stone], p => Assert.True(p.ActiveSelf));
        Assert.All(_panels, p => Assert.False(p.ActiveSelf));
        Assert.False(_click.isPlaying);
    }

    [Fact]
    public void While_the_second_camera_is_enabled_the_touch_ray_comes_from_it()
    {
        _picker.persistCam!.Enabled = true;

        // Seen from the side, the beak at x 1 is in front of the wing at x -1 and lies at the
        // screen centre. The AR camera's ray through that point would run between them, so a hit
        // proves the side camera was used.
        Touch(_picker.persistCam, _beak);

        Assert.False(_beak.ActiveSelf);
        Assert.True(_wing.ActiveSelf);
    }

    [Fact]
    public void A_part_without_a_panel_is_left_alone()
    {
        // Dropping the second panel leaves index 1 without a partner. The beak must then stay
        // visible, since hiding it would leave nothing on screen in its place.
        _picker.panel = [_panels[0]];

        Touch(_picker.arCam!, _beak);
        _host.Step();

        Assert.True(_beak.ActiveSelf);
        Assert.False(_click.isPlaying);
    }

    public void Dispose() => _host.Dispose();
}
