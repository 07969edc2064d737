/*
 * Follows page content through found, lost and reset: it leaves its page to float at an anchor
 * before a second camera, and a reset button sends it home. The constructor builds the scene,
 * swaps in a graphics backend that logs what each camera draws, gives the audio sources clips and
 * runs one frame. The helpers look objects up by name at each call, so they find content wherever
 * it has been moved. Tests change page status through the rig, which also runs the frame in which
 * the handlers respond.
 */
using System.Numerics;
using Trailbook.AR;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

/// <summary>
/// An AR scene as content sets it up: the AR camera leaves out layer 11, the persistent-objects
/// camera draws only that layer, with the anchor in front of it and the reset button on a canvas.
/// Two first-kind pages (tower, bridge) and one second-kind page (statue) carry models authored
/// off the page's centre and at a tenth of unit size.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class PersistentObjectsTests : IDisposable
{
    /// <summary>
    /// Layer 11 is bit 2048, and -2049 has every bit set but that one, so the two cameras share no
    /// layer. References go by id, with the component type after a slash. The bridge page has no
    /// AudioSource, and TowerFlag lies one level below its model to show that changes reach
    /// descendants.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "arcam", "name": "ARCamera", "tag": "MainCamera",
        "components": [ { "type": "ArCamera" }, { "type": "Camera", "fields": { "cullingMask": -2049 } } ] },
      { "id": "pcam", "name": "Camera - Persistent Objects", "position": [10, 0, 0],
        "components": [ { "type": "Camera", "fields": { "cullingMask": 2048, "depth": 1, "clearFlags": "Depth" } } ],
        "children": [ { "id": "anchor", "name": "ObjectTarget", "position": [0, 0, 0.5],
          "components": [ { "type": "CheckChildAvailable", "fields": { "persist": { "ref": "pcam/Camera" } } } ] } ] },
      { "id": "manager", "name": "PersistentObjects",
        "components": [ { "type": "PersistentObjectManager", "fields": { "objectTarget": { "ref": "anchor" }, "resetButton": { "ref": "reset" } } } ] },
      { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
      { "id": "reset", "name": "ResetButton", "parent": "canvas", "rect": { "pos": [0, -300], "size": [200, 80] },
        "components": [ { "type": "Image" }, { "type": "Button", "fields": { "onClick": { "calls": [
          { "target": { "ref": "manager/PersistentObjectManager" }, "method": "ResetPersistentObject" } ] } } } ] },
      { "name": "tower_page", "position": [0, 0, 0],
        "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "tower_page" } }, { "type": "AudioSource" },
                        { "type": "PersistentObjectTrackable" } ],
        "children": [ { "name": "Tower", "position": [0.02, 0.05, 0], "scale": [0.1, 0.1, 0.1],
          "components": [ { "type": "MeshRenderer" }, { "type": "BoxCollider" } ],
          "children": [ { "name": "TowerFlag", "components": [ { "type": "MeshRenderer" } ] } ] } ] },
      { "name": "bridge_page", "position": [1, 0, 0],
        "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "bridge_page" } }, { "type": "PersistentObjectTrackable" } ],
        "children": [ { "name": "Bridge", "position": [0, 0.03, 0], "components": [ { "type": "MeshRenderer" } ] } ] },
      { "name": "statue_page", "position": [2, 0, 0],
        "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "statue_page" } }, { "type": "AudioSource" },
                        { "type": "PersistentReareTrackable" } ],
        "children": [ { "name": "Statue", "position": [0, 0.04, 0.01], "scale": [0.1, 0.1, 0.1],
          "components": [ { "type": "MeshRenderer" } ] } ] }
    ] }
    """;

    private static readonly Dictionary<string, string> ContentOf = new()
    {
        ["tower_page"] = "Tower",
        ["bridge_page"] = "Bridge",
        ["statue_page"] = "Statue",
    };

    private readonly ArTestRig _rig;
    private readonly DrawLog _draws = new();

    public PersistentObjectsTests()
    {
        // Static state outlives a test, so it is cleared before the world is built and again once
        // the world is disposed.
        AppStatics.Reset();
        _rig = new ArTestRig(Scene);
        GraphicsDevice.Of(_rig.Host.World).Backend = _draws;
        foreach (var source in _rig.Host.World.FindObjectsOfType<AudioSource>(includeInactive: true))
        {
            // 44100 * 30 samples at 44100 Hz last thirty seconds, so a clip does not run out in
            // the few frames a test takes; a silent source was stopped or not started.
            source.clip = AudioClip.Create("hum", 44100 * 30, 1, 44100);
        }
        _rig.Host.Step();
    }

    public void Dispose()
    {
        _rig.Dispose();
        AppStatics.Reset();
    }

    private SceneObject Anchor => _rig.Object("ObjectTarget");

    private SceneObject ResetButton => _rig.Object("ResetButton");

    private Camera PersistentCamera => _rig.Object(PersistentObjectManager.PersistentCameraName).GetComponent<Camera>()!;

    /// <summary>
    /// Lists direct children alone, so a floating tower gives just "Tower", without its flag.
    /// </summary>
    private string[] Floating => Anchor.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    private SceneObject Content(string page) => _rig.Object(ContentOf[page]);

    private AudioSource? Sound(string page) => _rig.Object(page).GetComponent<AudioSource>();

    /// <summary>
    /// Inactive renderers are counted too, so one disabled renderer anywhere below the content
    /// makes this false.
    /// </summary>
    private bool Shown(string page) =>
        Content(page).ActiveInHierarchy && Content(page).GetComponentsInChildren<Renderer>(true).All(r => r.Enabled);

    /// <summary>
    /// Clicks the middle of the button on screen, so the reset runs through the onClick call wired
    /// in the scene. The button must be showing.
    /// </summary>
    private void PressReset() => _rig.Host.Click(EventSystem.ScreenRectOf(ResetButton)!.Value.Center);

    private void FindAndLose(string page)
    {
        _rig.See(page, TrackableStatus.Tracked);
        _rig.See(page, null);
    }

    /// <summary>
    /// The last value is where the two kinds differ: after a second loss the tower's sound plays
    /// on, while the statue's stops.
    /// </summary>
    [Theory]
    [InlineData("tower_page", false, true)]
    [InlineData("tower_page", true, true)]
    [InlineData("statue_page", false, false)]
    public void Found_then_lost_the_content_floats_at_the_anchor_on_layer_11_for_the_persistent_camera_alone(string page, bool laidFlat, bool soundOnAfterLaterLoss)
    {
        _rig.Object(page).GetComponent<PersistentTrackable>()!.laidFlat = laidFlat;
        _rig.Host.Step(3);
        Assert.Empty(Floating);
        Assert.False(ResetButton.ActiveSelf);
        Assert.False(Shown(page));
        Assert.False(PersistentCamera.Enabled);

        _rig.See(page, TrackableStatus.Tracked);
        Assert.True(Shown(page));
        Assert.True(Sound(page)!.isPlaying);
        _rig.See(page, null);

        var content = Content(page);
        Assert.Equal([content.Name], Floating);
        // The authored offset and the scale of 0.1 give way to zero and one, which centres the
        // content on the anchor at unit size.
        Assert.Equal(Vector3.Zero, content.Transform.LocalPosition);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
        var expected = laidFlat ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) : Quaternion.Identity;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, content.Transform.LocalRotation)) > 0.9999f, content.Transform.LocalRotation.ToString());
        Assert.All(content.SelfAndDescendants(), o => Assert.Equal(PersistentObjectManager.FloatingLayer, o.Layer));
        Assert.True(Shown(page));
        Assert.True(ResetButton.ActiveSelf);
        Assert.True(PersistentCamera.Enabled);
        var frame = _rig.Host.World.Time.FrameCount;
        // The first set is the superset, so the camera may draw other things as well. DrawnBy
        // gives an empty array unless the camera drew in this very frame, which would fail the
        // check.
        Assert.Subset(_draws.DrawnBy(PersistentObjectManager.PersistentCameraName, frame).ToHashSet(), content.SelfAndDescendants().Select(o => o.Name).ToHashSet());
        Assert.DoesNotContain(content.Name, _draws.DrawnBy("ARCamera", frame));
        Assert.True(Sound(page)!.isPlaying);

        FindAndLose(page);
        Assert.Equal([content.Name], Floating);
        Assert.True(Shown(page));
        Assert.Equal(soundOnAfterLaterLoss, Sound(page)!.isPlaying);
    }

    [Theory]
    [InlineData("tower_page", false)]
    [InlineData("tower_page", true)]
    [InlineData("statue_page", false)]
    [InlineData("statue_page", true)]
    public void Reset_puts_the_content_back_as_authored_on_its_page_hidden_unless_the_page_is_in_view(string page, bool pageInView)
    {
        // Read before the page is first found, because floating overwrites both values.
        var authored = Content(page).Transform;
        var (position, scale) = (authored.LocalPosition, authored.LocalScale);
        FindAndLose(page);
        if (pageInView)
        {
            // Seeing the page again, even with a dip to Limited, does not bring the content home;
            // that takes the reset.
            _rig.See(page, TrackableStatus.Tracked);
            _rig.See(page, TrackableStatus.Limited);
            _rig.See(page, TrackableStatus.Tracked);
            Assert.Equal([ContentOf[page]], Floating);
        }

        PressReset();

        var content = Content(page);
        Assert.Same(_rig.Object(page).Transform, content.Transform.Parent);
        Assert.Equal(position, content.Transform.LocalPosition);
        Assert.Equal(scale, content.Transform.LocalScale);
        Assert.All(content.SelfAndDescendants(), o => Assert.Equal(0, o.Layer));
        Assert.Empty(Floating);
        Assert.False(ResetButton.ActiveSelf);
        Assert.False(PersistentCamera.Enabled);
        Assert.Equal(pageInView, Shown(page));
        Assert.Equal(pageInView, content.ActiveSelf);
        Assert.Equal(pageInView, Sound(page)!.isPlaying);
        Assert.True(_rig.Host.Logged("Resetting"));

        // A second round shows that the reset leaves the page able to float its content again.
        FindAndLose(page);
        Assert.Equal([ContentOf[page]], Floating);
    }

    [Fact]
    public void Another_first_kind_page_found_while_an_object_floats_sends_that_object_home_first()
    {
        FindAndLose("tower_page");

        _rig.See("bridge_page", TrackableStatus.Tracked);
        // The tower goes home as soon as the bridge is found, before the bridge itself needs the
        // anchor.
        Assert.Empty(Floating);
        Assert.False(Shown("tower_page"));
        Assert.True(Shown("bridge_page"));

        _rig.See("bridge_page", null);
        Assert.Equal(["Bridge"], Floating);
        Assert.False(Content("tower_page").ActiveSelf);
    }

    [Fact]
    public void A_first_kind_object_taking_the_anchor_sends_a_floating_second_kind_object_home_so_none_is_left_unheld()
    {
        FindAndLose("statue_page");

        _rig.See("tower_page", TrackableStatus.Tracked);
        // Finding the tower leaves the statue floating, unlike a first-kind object; the statue
        // goes home when the tower takes the anchor at its loss.
        Assert.Equal(["Statue"], Floating);
        _rig.See("tower_page", null);

        Assert.Equal(["Tower"], Floating);
        Assert.Same(_rig.Object("statue_page").Transform, Content("statue_page").Transform.Parent);
        Assert.False(Shown("statue_page"));

        PressReset();
        Assert.Empty(Floating);
        Assert.Same(_rig.Object("tower_page").Transform, Content("tower_page").Transform.Parent);
    }

    [Fact]
    public void Reset_with_nothing_floating_only_logs()
    {
        // Called directly, since the reset button is inactive while nothing floats and could not
        // be clicked.
        var manager = PersistentObjectManager.instance!;
        manager.ResetPersistentObject();

        Assert.True(_rig.Host.Logged("Resetting"));
        Assert.False(Content("tower_page").ActiveSelf);
        Assert.Same(_rig.Object("tower_page").Transform, Content("tower_page").Transform.Parent);
    }
}
