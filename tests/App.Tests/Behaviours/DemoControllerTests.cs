/*
 * Drives the DemoController model viewer on a headless host through clicks, drags and the wheel,
 * and checks picking, outlines, clips, single view and camera movement. Load fills the scene
 * template, registers the clips and loads the scene, and must run before the lookups such as
 * Viewer, ModelObject and CameraTransform are used. Gui gives the pointer position of a control
 * and OnScreen that of a model. Outcomes are read from the viewer's fields, the materials, the
 * transforms and what RecordingPainter holds. The test framework creates the class anew for each
 * test case, so no host is shared.
 */
using System.Numerics;
using Trailbook.Behaviours.Viewer;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using AnimationComponent = Trailbook.Engine.Animation.Animation;

namespace Trailbook.Tests.Behaviours;

public sealed class DemoControllerTests : IDisposable
{
    // The viewer comes first, so it must find the models' parts before they have woken.
    private const string Scene = """
    { "objects": [
      { "id": "viewer", "name": "Viewer", "components": [ { "type": "DemoController", "fields": {
          "Outline": true, "SelectedOutlineSize": SIZE,
          "DemoModel": [ { "ref": "tower" }, { "ref": "bell" }, { "ref": "balloon" }, { "ref": "house" } ] } } ] },
      { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0.2, -1.2], "rotation": [PITCH, 0, 0],
        "components": [ { "type": "Camera", "fields": { "nearClipPlane": 0.01 } } ] },
      { "name": "Directional light", "rotation": [40, -30, 0], "components": [ { "type": "Light" } ] },
      MODELS
    ] }
    """;

    /// <summary>
    /// Turns the model a full circle in 2 seconds without moving it, so its centre stays where the
    /// scene put it.
    /// </summary>
    private const string Spin = """{ "name": "Spin", "curves": [ { "path": "", "property": "LocalEulerAngles", "keys": [[0, 0,0,0], [1, 0,180,0], [2, 0,360,0]] } ] }""";
    /// <summary>
    /// The curve writes the whole local position, so X must be the model's own x; otherwise playing
    /// the clip would move it sideways. It rises 0.1 by half a second and is back down at 1 second.
    /// </summary>
    private const string Bob = """{ "name": "Bob", "curves": [ { "path": "", "property": "LocalPosition", "keys": [[0, X,0,0], [0.5, X,0.1,0], [1, X,0,0]] } ] }""";

    /// <summary>
    /// The distance expected in the pan test is worked out from this frame time.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };

    /// <summary>
    /// The screen size is fixed because the tests name controls by pixel, such as 960 - 230 = 730.
    /// The painter goes in before a scene loads, so the first frames are recorded too.
    /// </summary>
    public DemoControllerTests()
    {
        _host.World.Screen.Width = 960;
        _host.World.Screen.Height = 540;
        _host.World.Scenes.Types.Register(typeof(DemoController).Assembly);
        _host.Scenes.Add("anims/spin.anim.json", Spin);
        Painter = RecordingPainter.Install(_host.World);
    }

    private RecordingPainter Painter { get; }

    private DemoController Viewer => _host.World.Find("Viewer")!.GetComponent<DemoController>()!;

    private Transform CameraTransform => _host.World.FindWithTag(Camera.MainCameraTag)!.Transform;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The id also names the bob clip's file, which ties each animated model to the curve made for
    /// its own x. A model that is not animated gets no Animation component at all, and for the
    /// others automatic play is off, so a playing clip must come from the viewer.
    /// </summary>
    private static string Model(string id, string name, float x, bool animated) => $$"""
        { "id": "{{id}}", "name": "{{name}}", "position": [{{x}}, 0, 0], "scale": [0.12, 0.12, 0.12], "components": [
          { "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }
          {{(animated ? $$""", { "type": "Animation", "fields": { "playAutomatically": false, "clips": [ { "asset": "anims/spin.anim.json" }, { "asset": "anims/bob{{id}}.anim.json" } ] } }""" : "")}} ] }
        """;

    /// <summary>
    /// The size becomes the outline width, and a positive pitch tilts the camera down.
    /// </summary>
    private void Load(float size = 0.002f, float pitch = 10)
    {
        string[] ids = ["tower", "bell", "balloon", "house"];
        // Models stand 0.3 apart and are 0.12 wide, so gaps of 0.18 keep a click on one centre
        // from hitting its neighbour.
        float[] xs = [-0.45f, -0.15f, 0.15f, 0.45f];
        for (var i = 0; i < ids.Length; i++)
        {
            // The clip files must exist before LoadScene, since the models refer to them by path.
            _host.Scenes.Add($"anims/bob{ids[i]}.anim.json", Bob.Replace("X", xs[i].ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        // Names come from the ids, so "tower" becomes "Tower", which the list shows as "1. Tower".
        // The balloon alone has no clips.
        var models = string.Join(",\n", ids.Select((id, i) => Model(id, char.ToUpperInvariant(id[0]) + id[1..], xs[i], id != "balloon")));
        _host.AddScene("viewer", Scene
            .Replace("SIZE", size.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("PITCH", pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("MODELS", models, StringComparison.Ordinal));
        _host.World.Scenes.LoadScene("viewer");
        _host.Step(2);
    }

    private SceneObject ModelObject(int index) => Viewer.DemoModel[index];

    /// <summary>
    /// Projects through the camera as it stands now, so a point taken before the camera moves no
    /// longer fits afterwards.
    /// </summary>
    private Vector2 OnScreen(SceneObject model)
    {
        var p = Camera.Main(_host.World)!.WorldToScreenPoint(model.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Controls are measured from the top of the screen, while the pointer's y counts from the
    /// bottom: on a height of 540, y = 28 becomes 512.
    /// </summary>
    private Vector2 Gui(float x, float y) => new(x, _host.World.Screen.Height - y);

    private string ShaderOf(int index) => ModelObject(index).GetComponent<MeshRenderer>()!.Material.Shader.Name;

    /// <summary>
    /// Evaluated at each use from what the painter holds at that moment, so a text can be present
    /// early in a test and gone later.
    /// </summary>
    private IEnumerable<string?> Texts => Painter.Texts.Select(t => t.Text);

    /// <summary>
    /// Needs a closed list, because the first click toggles it. Rows are 24 high and start at 48,
    /// so index 2 is clicked at its middle, 48 + 48 + 12 = 108.
    /// </summary>
    private void ChooseFromList(int index)
    {
        _host.Click(Gui(200, 28));
        _host.Click(Gui(200, 48 + 24 * index + 12));
        _host.Step();
    }

    [Fact]
    public void At_start_the_list_numbers_the_models_and_nothing_is_picked_outlined_or_playing()
    {
        Load();

        Assert.Equal(["1. Tower", "2. Bell", "3. Balloon", "4. House"], Viewer.DemoModelName[..4]);
        // One entry past the models holds the prompt. Its index equals the model count, 4, which
        // is also the value the selection has when nothing is picked.
        Assert.Equal("Click to Select Model", Viewer.DemoModelName[4]);
        Assert.Equal(4, Viewer.DemoModelMax);
        Assert.Equal([-1, -1, -1, -1], Viewer.NowAnimation);
        Assert.Contains("Click to Select Model", Texts);
        Assert.DoesNotContain("Spin", Texts);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("Diffuse", ShaderOf(i)));
        // The scene gives the models neither MouseSelect nor AnimationList, so the viewer must
        // have added them, the latter only where there is an Animation component.
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotNull(ModelObject(i).GetComponent<MouseSelect>()));
        Assert.Null(ModelObject(2).GetComponent<AnimationList>());
        Assert.Equal(["Spin", "Bob"], ModelObject(0).GetComponent<AnimationList>()!.AnimationClipName!);
        Assert.False(ModelObject(0).GetComponent<AnimationComponent>()!.IsPlaying);

        _host.Click(Gui(200, 28));
        // The ". " filter keeps the numbered rows and leaves out the prompt and the button
        // captions.
        Assert.Equal(["1. Tower", "2. Bell", "3. Balloon", "4. House"], Texts.Where(t => t!.Contains(". ", StringComparison.Ordinal)));
        // Rows are recognised by their left edge and width, 128 to 384. Four of them fill 48 to
        // 144, while the strip beside them at x = 384 reaches 48 + 128 = 176, below the last row.
        var entries = Painter.Calls.Where(c => c.Kind == PaintKind.Rect && c.Rect.X == 128 && c.Rect.Width == 256).Select(c => c.Rect).ToList();
        Assert.Equal([48f, 72f, 96f, 120f], entries.Select(r => r.Y));
        Assert.All(entries, r => Assert.Equal(24, r.Height));
        Assert.Contains(Painter.Calls, c => c.Kind == PaintKind.Rect && c.Rect is { X: 384, Y: 48, Width: 16, Height: 128 });
    }

    /// <summary>
    /// The negative size must be raised to 0, not passed on to the material.
    /// </summary>
    [Theory]
    [InlineData(0.004f, 0.004f)]
    [InlineData(-0.01f, 0f)]
    public void A_clicked_model_is_outlined_at_a_width_never_below_zero_and_the_previous_one_goes_back_to_diffuse(float size, float width)
    {
        Load(size);
        _host.Click(OnScreen(ModelObject(1)));
        Assert.Equal(1, Viewer.NowDemoModel);
        Assert.Equal("Outline", ShaderOf(1));
        var material = ModelObject(1).GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(width, material.GetFloat("_Outline"), 6);
        Assert.Equal(new Color(0, 1, 0, 1), material.GetColor("_OutlineColor"));
        Assert.Contains("2. Bell", Texts);

        _host.Click(OnScreen(ModelObject(3)));
        Assert.Equal("Diffuse", ShaderOf(1));
        Assert.Equal("Outline", ShaderOf(3));

        // This control switches outlining off. The shader has to go back although the model stays
        // picked.
        _host.Click(Gui(960 - 230, 28));
        _host.Step();
        Assert.False(Viewer.Outline);
        Assert.Equal("Diffuse", ShaderOf(3));
        Assert.Equal(3, Viewer.NowDemoModel);
    }

    /// <summary>
    /// The first five points lie over controls. At (200, 160) the pointer is below the last row,
    /// which ends at 144, yet still inside the open list. The two (700, 400) rows differ only in
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(0, 960 - 230, 28, true)]
    [InlineData(0, 200, 160, true)]
    [InlineData(0, 60, 28, true)]
    [InlineData(0, 460, 28, true)]
    [InlineData(0, 960 - 100, 28, true)]
    [InlineData(0, 700, 400, false)]
    [InlineData(1, 700, 400, true)]
    public void A_release_over_a_control_keeps_the_pick_and_one_over_empty_space_drops_it_in_all_models_mode_only(int mode, float x, float y, bool kept)
    {
        Load();
        _host.Click(OnScreen(ModelObject(0)));
        // Single view is offered only after a pick, so the model has to be clicked first.
        if (mode == 1)
        {
            _host.Click(Gui(460, 28));
        }
        _host.Click(Gui(200, 28));
        // Closes the list again, except for the point inside it: (200, 160) fails both conditions,
        // so that release happens with the list open.
        if (y < 60 || x > 500)
        {
            _host.Click(Gui(200, 28));
        }

        _host.Click(Gui(x, y));
        _host.Step();

        // The value 4 is the model count and means that nothing is picked.
        Assert.Equal(kept ? 0 : 4, Viewer.SelectedDemoModel);
        Assert.Equal(kept ? 0 : 4, Viewer.NowDemoModel);
    }

    [Fact]
    public void Show_single_after_a_pick_shows_that_model_alone_and_show_all_brings_the_others_back()
    {
        Load();
        _host.Click(OnScreen(ModelObject(2)));
        _host.Click(Gui(460, 28));
        _host.Step();

        Assert.Equal(1, Viewer.Mode);
        Assert.Equal(2, Viewer.SelectedDemoModel);
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(i => ModelObject(i).ActiveSelf));
        Assert.Contains("Show All", Texts);

        _host.Click(Gui(460, 28));
        _host.Step();
        Assert.Equal(0, Viewer.Mode);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(ModelObject(i).ActiveSelf));
        // The single view moved the camera, so showing all models must restore the position the
        // scene gave it exactly.
        Assert.Equal(new Vector3(0, 0.2f, -1.2f), CameraTransform.Position);
    }

    [Fact]
    public void The_single_view_is_offered_only_once_a_model_is_picked()
    {
        Load();
        Assert.DoesNotContain("Show Single", Texts);
        // Clicks where the button would be. With nothing picked the click must have no effect.
        _host.Click(Gui(460, 28));
        _host.Step();
        Assert.Equal(0, Viewer.Mode);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(ModelObject(i).ActiveSelf));

        ChooseFromList(1);
        Assert.Contains("Show Single", Texts);
    }

    /// <summary>The bell bobs 0.1 up in one of its clips: its view looks at the middle of its reach and keeps the top of the bob in.</summary>
    [Theory]
    [InlineData(2, 0.12f, 0f)]
    [InlineData(2, 0.6f, 0f)]
    [InlineData(1, 0.12f, 0.1f)]
    public void The_single_view_shows_the_picked_model_whole_in_the_middle_band_from_a_little_above(int index, float size, float bob)
    {
        Load();
        // Resized after loading but before the single view opens, so the framing has to use the
        // present size and not one measured at the start.
        ModelObject(index).Transform.LocalScale = new Vector3(size);
        ChooseFromList(index);
        _host.Click(Gui(460, 28));
        _host.Step();
        Assert.Equal(1, Viewer.Mode);

        var view = Camera.Main(_host.World)!;
        var rest = ModelObject(index).Transform.Position;
        // A bob of 0.1 puts the middle of the reach 0.05 above the resting place.
        var middle = rest + new Vector3(0, bob / 2, 0);
        // A dot product above 0.9999 allows the view to miss the middle by about 0.8 degrees.
        Assert.True(Vector3.Dot(view.Transform.Forward, Vector3.Normalize(middle - view.Transform.Position)) > 0.9999f);
        Assert.InRange(EulerAngles.Signed(view.Transform.EulerAnglesDegrees.X), 15, 25);
        // Takes the corners at both ends of the bob, 16 points; with no bob the two sets coincide.
        var corners = CubeCorners(rest, size / 2).Concat(CubeCorners(rest + new Vector3(0, bob, 0), size / 2))
            .Select(c => view.WorldToViewportPoint(c)).ToList();
        Assert.All(corners, c => Assert.InRange(c.X, 0.02f, 0.98f));
        // On a height of 540 this band runs from pixel 108 to 432, clear of the controls along the
        // top.
        Assert.All(corners, c => Assert.InRange(c.Y, 0.2f, 0.8f));
        // Without a least height, a camera placed far too distant would pass the range checks
        // above.
        Assert.True(corners.Max(c => c.Y) - corners.Min(c => c.Y) > 0.4f, "the model fills the band, not a corner of it");
    }

    [Fact]
    public void Choosing_the_model_already_shown_closes_the_list()
    {
        Load();
        ChooseFromList(2);
        _host.Click(Gui(200, 28));
        Assert.True(Viewer.ModelListOpen);

        // Row 2 is already selected, so closing the list cannot depend on the selection changing.
        _host.Click(Gui(200, 48 + 24 * 2 + 12));
        _host.Step();

        Assert.False(Viewer.ModelListOpen);
        Assert.Equal(2, Viewer.SelectedDemoModel);
    }

    /// <summary>
    /// Gives the eight corners of a cube lined up with the axes, which fits the models as long as
    /// no clip has turned them.
    /// </summary>
    private static IEnumerable<Vector3> CubeCorners(Vector3 centre, float half) =>
        from x in new[] { -half, half } from y in new[] { -half, half } from z in new[] { -half, half } select centre + new Vector3(x, y, z);

    [Fact]
    public void Each_model_keeps_its_own_looping_clip_and_a_model_without_clips_empties_the_grid()
    {
        Load();
        _host.Click(OnScreen(ModelObject(0)));
        Assert.Contains("Spin", Texts);
        // Clip buttons stand 24 apart in the left column: y = 28 is the first clip, Spin, and y =
        // 52 the second, Bob.
        _host.Click(Gui(64, 52));
        // Three seconds are three times Bob's length, so a clip that did not loop would have ended
        // by now.
        _host.StepSeconds(3);
        var tower = ModelObject(0).GetComponent<AnimationComponent>()!;
        Assert.True(tower.IsPlayingClip("Bob"));
        Assert.Equal(Engine.Animation.WrapMode.Loop, tower["Bob"]!.WrapMode);

        _host.Click(OnScreen(ModelObject(1)));
        _host.Click(Gui(64, 28));
        _host.StepSeconds(1);
        Assert.True(ModelObject(1).GetComponent<AnimationComponent>()!.IsPlayingClip("Spin"));
        Assert.True(tower.IsPlayingClip("Bob"));
        // Holds one clip index per model: tower on 1 (Bob), bell on 0 (Spin), and -1 for a model
        // with none chosen.
        Assert.Equal([1, 0, -1, -1], Viewer.NowAnimation);

        _host.Click(OnScreen(ModelObject(2)));
        Assert.Empty(Viewer.AnimationButtonName);
        Assert.DoesNotContain("Spin", Texts);
        // Only the current choice is cleared; the clips remembered for the tower and the bell stay
        // in NowAnimation.
        Assert.Equal(-1, Viewer.SelectedAnimation);
        Assert.Equal([1, 0, -1, -1], Viewer.NowAnimation);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-20f)]
    public void Free_look_pitch_starts_from_the_signed_angle_stays_within_a_right_angle_and_does_not_wind_up(float startPitch)
    {
        Load(pitch: startPitch);
        // rotationY is the camera's pitch with the sign reversed. A scene pitch of -20 can also be
        // read as 340, so it has to be made signed first to give 20.
        Assert.Equal(-startPitch, Viewer.rotationY, 3);
        var at = Gui(700, 300);
        _host.MovePointer(at);
        _host.World.Input.PressMouse(1);
        _host.Step();
        // The check after the loop shows 50 pixels giving 15 degrees, so each 200 pixel move asks
        // for 60. From -10 that is 50 and then the limit of 90, and the remaining moves push
        // against it.
        for (var i = 0; i < 20; i++)
        {
            at += new Vector2(0, 200);
            _host.MovePointer(at);
            _host.Step();
            Assert.InRange(Viewer.rotationY, -90, 90);
        }
        Assert.Equal(90, Viewer.rotationY);
        // The first move back must count at once: 90 - 15 = 75. If the excess had been stored, the
        // pitch would still be at 90.
        _host.MovePointer(at - new Vector2(0, 50));
        _host.Step();
        _host.World.Input.ReleaseMouse(1);
        _host.Step();

        Assert.Equal(75, Viewer.rotationY, 3);
        Assert.Equal(-75, EulerAngles.Signed(CameraTransform.EulerAnglesDegrees.X), 2);
    }

    [Fact]
    public void Alt_zoom_is_measured_from_where_the_drag_began_and_the_wheel_zooms_except_over_the_open_list()
    {
        Load();
        var start = CameraTransform.Position;
        var at = Gui(700, 300);
        _host.MovePointer(at);
        _host.Step();
        _host.World.Input.PressKey(KeyCode.LeftAlt);
        _host.World.Input.PressMouse(1);
        _host.Step();
        _host.MovePointer(at + new Vector2(200, -100));
        _host.Step();
        // The 300 is 200 pixels right plus 100 down, the pointer's y counting upwards. That moves
        // the camera 2 x 0.0001 x 300 = 0.06 along its forward axis, of which this checks the z
        // part.
        Assert.Equal(start.Z + 2 * 0.0001f * 300 * CameraTransform.Forward.Z, CameraTransform.Position.Z, 4);
        _host.MovePointer(at);
        _host.Step();
        // Bringing the pointer back undoes the zoom, which would fail if each frame's offset were
        // added to the last.
        Assert.True(Vector3.Distance(start, CameraTransform.Position) < 1e-5f);
        _host.World.Input.ReleaseMouse(1);
        _host.World.Input.ReleaseKey(KeyCode.LeftAlt);
        _host.Step();

        // Opens the list and puts the pointer on its rows, where the wheel must leave the camera
        // alone.
        _host.Click(Gui(200, 28));
        _host.MovePointer(Gui(200, 100));
        _host.World.Input.Scroll(new Vector2(0, -3));
        _host.Step();
        Assert.True(Vector3.Distance(start, CameraTransform.Position) < 1e-5f);

        _host.MovePointer(Gui(700, 300));
        _host.World.Input.Scroll(new Vector2(0, 3));
        _host.Step();
        // A scroll of 3 counts as 0.3 here, so the camera moves 2 x 0.01 x 0.3 = 0.006.
        Assert.Equal(2 * 0.01f * 0.3f, Vector3.Distance(start, CameraTransform.Position), 4);
    }

    private Transform Light => _host.World.Find("Directional light")!.Transform;

    /// <summary>
    /// The press gets a frame of its own before the pointer moves, so the drag starts without a
    /// jump. The offset applies to each frame: (40, 0) over 5 frames covers 200 pixels.
    /// </summary>
    private void Drag(int button, Vector2 by, int frames)
    {
        var at = Gui(700, 300);
        _host.MovePointer(at);
        _host.Step();
        _host.World.Input.PressMouse(button);
        _host.Step();
        for (var i = 0; i < frames; i++)
        {
            at += by;
            _host.MovePointer(at);
            _host.Step();
        }
        _host.World.Input.ReleaseMouse(button);
        _host.Step();
    }

    [Fact]
    public void In_single_mode_a_right_drag_orbits_the_model_at_its_distance_the_light_turns_with_the_camera_and_reset_brings_both_back()
    {
        Load();
        // The balloon has no clips, so the single view centres on its own position and the
        // distances below can be measured to that point.
        _host.Click(OnScreen(ModelObject(2)));
        _host.Click(Gui(460, 28));
        _host.Step();
        var model = ModelObject(2).Transform.Position;
        var camera = CameraTransform;
        // Copied before the drag, because camera is the live transform and changes with it.
        var (distance, right, yaw) = (Vector3.Distance(camera.Position, model), camera.Right, camera.EulerAnglesDegrees.Y);
        var (start, lightStart) = (camera.Position, Light.EulerAnglesDegrees);
        // The scene's yaw of -30 reads back as 330.
        Assert.True(Vector3.Distance(new Vector3(40, 330, 0), lightStart) < 0.01f, lightStart.ToString());

        Drag(1, new Vector2(40, 0), 5);
        Assert.Equal(distance, Vector3.Distance(camera.Position, model), 4);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(model - camera.Position)) > 0.9999f);
        Assert.True(Vector3.Dot(camera.Position - start, right) < -0.01f, "dragging right moves the camera to its left");
        // Signed keeps the difference small when the yaw passes 0: from 5 to 355 is a change of
        // 350, read as -10.
        var turned = EulerAngles.Signed(camera.EulerAnglesDegrees.Y - yaw);
        Assert.True(MathF.Abs(turned) > 1, turned.ToString());
        Assert.Equal(turned, EulerAngles.Signed(Light.EulerAnglesDegrees.Y - lightStart.Y), 2);

        _host.Click(Gui(960 - 96, 28));
        _host.Step();
        // In single mode reset returns to the framed view of the model, not to the camera position
        // in the scene.
        Assert.True(Vector3.Distance(start, camera.Position) < 1e-4f, "reset frames the model again as the single view began");
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(model - camera.Position)) > 0.9999f);
        Assert.True(Vector3.Distance(lightStart, Light.EulerAnglesDegrees) < 0.01f, Light.EulerAnglesDegrees.ToString());
    }

    [Fact]
    public void In_all_models_mode_a_middle_drag_pans_the_camera_sideways_and_reset_puts_it_back_where_it_started()
    {
        Load();
        var camera = CameraTransform;
        var (start, right, up, forward) = (camera.Position, camera.Right, camera.Up, camera.Forward);
        var light = Light.Rotation;

        // 50 pixels a frame are 5 axis units; 5 x 2 x -0.1 x 0.02 s = -0.02 along the camera's right, each frame.
        Drag(2, new Vector2(50, 0), 4);
        var moved = camera.Position - start;
        // Four frames of -0.02 make -0.08. The checks on up and forward show that the pan does not
        // drift along the other axes.
        Assert.Equal(-0.08f, Vector3.Dot(moved, right), 4);
        Assert.Equal(0, Vector3.Dot(moved, up), 4);
        Assert.Equal(0, Vector3.Dot(moved, forward), 4);

        _host.Click(Gui(960 - 96, 28));
        _host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 0.2f, -1.2f), camera.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), camera.EulerAnglesDegrees) < 0.01f);
        // The stored look angle has to be reset together with the camera, or the next free look
        // would start from a stale pitch.
        Assert.Equal(-10, Viewer.rotationY, 3);
        Assert.Equal(light, Light.Rotation);

        _host.Click(OnScreen(ModelObject(0)));
        _host.Click(Gui(460, 28));
        _host.Step();
        var single = camera.Position;
        Drag(2, new Vector2(50, 0), 4);
        // The same middle drag in single mode must leave the camera exactly in place, so the
        // comparison has no tolerance.
        Assert.Equal(single, camera.Position);
    }
}
