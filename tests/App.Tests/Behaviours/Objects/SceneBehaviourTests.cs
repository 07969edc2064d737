/*
 * Runs several behaviours in a scene loaded from JSON, so the binding of fields and references is
 * exercised along with what the behaviours do. The constructor prepares the host, loads the scene
 * and steps one frame; the tests then fetch objects by name, call the behaviours' public methods
 * and check the outcome, stepping further where time matters. xUnit creates a new instance of the
 * class for each test, so neither host nor scene is shared between them.
 */
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Behaviours.Objects;

/// <summary>Behaviours as content scenes set them up, with their fields bound by name from a scene file.</summary>
public sealed class SceneBehaviourTests : IDisposable
{
    /// <summary>
    /// References use an object's id, followed by a slash and a type where a component is wanted,
    /// as in more/Button; the tests look objects up by name instead. Renaming a bound field of one
    /// of these behaviours needs the same change here. The button starts non-interactable, so its
    /// later true value has to come from PlayAnimation.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "more", "name": "More", "parent": "canvas", "components": [ { "type": "Image" }, { "type": "Button", "fields": { "interactable": false } } ] },
      { "id": "labels", "name": "Labels", "active": true },
      { "id": "box", "name": "Box", "components": [
        { "type": "Animation", "fields": { "clip": { "asset": "anims/open.anim.json" }, "playAutomatically": false } },
        { "type": "PlayAnimation", "fields": { "btag": { "ref": "more/Button" }, "labelHolder": { "ref": "labels" } } } ] },
      { "id": "popup", "name": "Popup", "components": [
        { "type": "TweenOnStart", "fields": { "to": [1, 1, 1], "duration": 0.5, "delay": 0.25, "id": "popup" } } ] },
      { "id": "other", "name": "Other", "components": [ { "type": "TweenOnStart", "fields": { "to": [3, 3, 3], "duration": 10 } } ] },
      { "id": "rewinder", "name": "Rewinder", "components": [ { "type": "DelayedTween" } ] },
      { "id": "spark1", "name": "Spark1", "active": false },
      { "id": "spark2", "name": "Spark2", "active": false },
      { "id": "show", "name": "Show", "components": [
        { "type": "DisplayFireworks", "fields": { "particle": { "ref": "spark1" }, "particle2": { "ref": "spark2" } } },
        { "type": "EnableDisableObjects", "fields": { "enableGO": [ { "ref": "spark1" } ], "disableGO": [ { "ref": "labels" } ] } },
        { "type": "ToggleGameobject", "fields": { "go": { "ref": "spark2" } } } ] }
    ] }
    """;

    /// <summary>
    /// Both keys hold a time followed by x, y and z, so Y rises from 0 to 1 in one second.
    /// </summary>
    private const string OpenClip = """
    { "name": "Open", "wrap": "Once", "curves": [ { "property": "LocalPosition", "keys": [[0, 0, 0, 0], [1, 0, 1, 0]] } ] }
    """;

    private readonly HeadlessHost _host = new();

    public SceneBehaviourTests()
    {
        // Loading turns type names into components and asset paths into clips, so the types and
        // the clip are in place before LoadScene.
        _host.World.Scenes.Types.Register(typeof(PlayAnimation).Assembly);
        _host.Scenes.Add("anims/open.anim.json", OpenClip);
        _host.AddScene("behaviours", Scene);
        _host.World.Scenes.LoadScene("behaviours");
        _host.Step();
    }

    /// <summary>
    /// Finds inactive objects too, which the switched-off sparks need. Single throws if a name is
    /// missing or used twice, so the names looked up have to stay unique in the scene.
    /// </summary>
    private SceneObject Object(string name) => _host.World.Scenes.ActiveScene.AllObjects().Single(o => o.Name == name);

    [Fact]
    public void PlayAnimation_opens_forwards_then_closes_back_to_the_first_frame_with_its_button_and_labels()
    {
        var box = Object("Box");
        var play = box.GetComponent<PlayAnimation>()!;
        var more = Object("More").GetComponent<Button>()!;

        play.Play();
        // 1.5 s outlasts the one-second clip, so Y rests at 1 when it is read.
        _host.StepSeconds(1.5f);
        var opened = (box.Transform.LocalPosition.Y, more.interactable, Object("Labels").ActiveSelf);
        play.Play();
        // Half a second into closing, Y should be near 0.5: the clip runs backwards from its end
        // and does not jump to the first frame.
        _host.StepSeconds(0.5f);
        var halfway = box.Transform.LocalPosition.Y;
        _host.StepSeconds(1f);

        Assert.Equal((1f, true, true), (MathF.Round(opened.Item1, 3), opened.Item2, opened.Item3));
        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.Equal(0f, box.Transform.LocalPosition.Y, 3);
        Assert.False(more.interactable);
        Assert.False(Object("Labels").ActiveSelf);
    }

    [Fact]
    public void DelayTween_called_at_0_s_and_1_s_rewinds_and_holds_the_popup_tweens_at_2_s_and_3_s()
    {
        var popup = Object("Popup").Transform;
        var other = Object("Other").Transform;
        var rewinder = Object("Rewinder").GetComponent<DelayedTween>()!;
        // One frame after loading, the popup's tween is still in its 0.25 s delay, so it grows
        // from this 0 to 1 and is done by about 0.75 s.
        popup.LocalScale = System.Numerics.Vector3.Zero;
        var scales = new List<(double Time, float Scale)>();

        rewinder.DelayTween(2);
        for (var frame = 1; frame <= 240; frame++)
        {
            // The second call comes while the first is still waiting. The two delays overlap and
            // end at about 2 s and 3 s, and both have to log their message.
            if (frame == 60)
            {
                rewinder.DelayTween(2);
            }
            _host.Step();
            scales.Add((frame / 60.0, popup.LocalScale.X));
        }
        // Takes the first sample at or after the given time. The small margin keeps a time such as
        // 2.9, which is frame 174 of 60 a second, from slipping to the next frame through
        // rounding. Beyond 4 s there is no sample and First throws.
        float At(double seconds) => scales.First(s => s.Time >= seconds - 1e-6).Scale;

        Assert.Equal(2, _host.Log.Count(e => e.Message == "Playing"));
        Assert.Equal(1f, At(1.9), 3);
        Assert.Equal(0f, At(2.05), 3);
        Assert.Equal(0f, At(2.9), 3);
        // Nearly a second after the second rewind, a replayed tween would have got through its
        // 0.25 s delay and 0.5 s run, so 0 here means that it is held.
        Assert.Equal(0f, At(3.9), 3);
        // This tween has no id and has to be left alone. After 4 s of its 10 s growth towards 3 it
        // is past 1.5, where a rewind would have taken it back to its start.
        Assert.True(other.LocalScale.X > 1.5f);
    }

    [Fact]
    public void The_switch_behaviours_show_hide_and_flip_their_objects()
    {
        var show = Object("Show");
        var (spark1, spark2, labels) = (Object("Spark1"), Object("Spark2"), Object("Labels"));

        show.GetComponent<DisplayFireworks>()!.EnableParticle2();
        var second = (spark1.ActiveSelf, spark2.ActiveSelf);
        // Switches spark2 off again, which the toggles below rely on: from off, the first gives on
        // and the second gives off.
        show.GetComponent<DisplayFireworks>()!.DisableParticles();
        show.GetComponent<EnableDisableObjects>()!.Enable();
        var enabled = (spark1.ActiveSelf, labels.ActiveSelf);
        var toggle = show.GetComponent<ToggleGameobject>()!;
        toggle.Toggle();
        var flipped = spark2.ActiveSelf;
        toggle.Toggle();

        Assert.Equal((false, true), second);
        Assert.Equal((true, false), enabled);
        Assert.True(flipped);
        Assert.False(spark2.ActiveSelf);
        Assert.Equal(2, _host.Log.Count(e => e.Message == "Click!"));
    }

    public void Dispose() => _host.Dispose();
}
