/*
 * Tests the voice controls: the 3D buttons reached by a ray from the camera, and the screen
 * buttons that follow the recorder. The constructor builds one slot numbered 4 with four buttons
 * inside a VoiceRig and waits for the loader, so each test starts from a fresh, ready world. Touch
 * turns a button's position into a screen click, and the tests then read the manager's state, the
 * raycaster's sound and the button's tween. Dispose takes the rig down after each test.
 */
using System.Numerics;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Tweens;
using Trailbook.Engine.UI;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

[Collection(nameof(AppStaticsCollection))]
public sealed class ControlsTests : IDisposable
{
    private readonly VoiceRig _rig;
    private readonly Camera _camera;
    private readonly RaycasterHandler _raycaster;
    private readonly AudioSource _background;
    private readonly SceneObject _slot;

    public ControlsTests()
    {
        // The callback runs inside the VoiceRig constructor. A lambda cannot assign readonly
        // fields, so the objects pass through these locals and are copied afterwards.
        SceneObject? slot = null;
        AudioSource? background = null;
        RaycasterHandler? raycaster = null;
        Camera? camera = null;
        _rig = new VoiceRig(beforeStart: rig =>
        {
            var eye = rig.Host.CreateObject("Camera");
            eye.Tag = "MainCamera";
            camera = eye.AddComponent<Camera>();
            var sounds = rig.Host.CreateObject("Sounds");
            var hidden = rig.Host.CreateObject("Chime", sounds.Transform);
            background = hidden.AddComponent<AudioSource>();
            // The source sits on an inactive child, yet a touch on a slot button must disable it,
            // so the search below audioParent has to include inactive objects.
            hidden.SetActive(false);
            var ray = rig.Host.CreateObject("Raycaster");
            ray.AddComponent<AudioSource>();
            raycaster = ray.AddComponent<RaycasterHandler>();
            raycaster.audioParent = sounds;
            raycaster.clickSound = AudioClip.Create("click", 44100, 1, 44100);
            raycaster.errorSound = AudioClip.Create("error", 44100, 1, 44100);
            // The slot takes its message number from this parent's name, which is why the tests
            // use recordingItems[4] and FileOf(4). Renaming it breaks them.
            var number = rig.Host.CreateObject("4");
            number.Transform.LocalPosition = new Vector3(0, 0, 10);
            slot = rig.Host.CreateObject("Slot", number.Transform);
            slot.AddComponent<RecordPlayButtonHandler>();
            var buttons = rig.Host.CreateObject("Buttons", slot.Transform);
            // The buttons stand at x -3, -1, 1 and 3, far enough apart for a touch at one centre
            // not to hit its neighbour.
            var x = -3f;
            foreach (var name in new[] { "buttonPlay_", "fixedButtonPlay_", "buttonSave_", "fixedButtonSave_" })
            {
                var button = rig.Host.CreateObject(name, buttons.Transform);
                button.Transform.LocalPosition = new Vector3(x, 0, 0);
                x += 2;
                button.AddComponent<BoxCollider>();
                // Each button gets its own material, so greying one leaves the others white.
                button.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Diffuse")!) { Color = Color.White };
            }
        });
        _slot = slot!;
        _camera = camera!;
        _raycaster = raycaster!;
        _background = background!;
        // Touches are ignored until the loader is initialized, so no test may begin earlier.
        Assert.True(_rig.Host.StepUntil(() => _rig.Loader.isInitialized));
    }

    public void Dispose() => _rig.Dispose();

    private SceneObject Button(string name) => _slot.Transform.Find("Buttons")!.Find(name)!.SceneObject;

    private void Touch(string name)
    {
        var screen = _camera.WorldToScreenPoint(Button(name).Transform.Position);
        _rig.Host.Click(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Stays at 1 until a touch plays a sound at another pitch, so 1 here means that no button
    /// sound was given.
    /// </summary>
    private float Pitch => _raycaster.GetComponent<AudioSource>()!.pitch;

    /// <summary>
    /// Slot 4 has both clips; "recording" means message 2 is being recorded when the button is touched.
    /// The last three columns: the fixed clip plays, the main clip plays, a recording runs afterwards.
    /// </summary>
    [Theory]
    [InlineData("buttonPlay_", false, false, 1.3f, true, false, true, false)]
    [InlineData("buttonPlay_", true, false, 1.2f, false, false, false, false)]
    [InlineData("fixedButtonPlay_", false, false, 1.3f, true, true, false, false)]
    [InlineData("fixedButtonPlay_", true, false, 1.2f, false, false, false, false)]
    [InlineData("fixedButtonPlay_", false, true, 1f, false, false, false, true)]
    [InlineData("buttonSave_", true, false, 1.1f, true, false, false, true)]
    [InlineData("fixedButtonSave_", false, true, 1.1f, true, false, false, false)]
    public void Each_3d_button_gives_its_pitch_and_pulse_and_grey_play_buttons_only_the_error(
        string name, bool grey, bool recording, float pitch, bool pulsed, bool fixedPlays, bool mainPlays, bool recordsAfter)
    {
        // Both clips are present, so a play button that stays silent does so because of its colour
        // or the running recording, not for want of a clip.
        _rig.Loader.recordingItems[4].mainSoundclip = AudioClip.Create("main", 44100, 1, 44100);
        _rig.Loader.recordingItems[4].fixedSoundclip = AudioClip.Create("fixed", 44100, 1, 44100);
        if (grey)
        {
            Button(name).GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.5f, 0.5f, 0.5f);
        }
        if (recording)
        {
            // Message 2 is not this slot's message: the touch on slot 4 meets a recording that was
            // started elsewhere.
            _rig.Manager.OnRecordButtonPress(2, false);
        }
        Touch(name);
        Assert.Equal(pitch, Pitch);
        // Pitch 1 occurs only in the row where a play button is pressed during a recording, and
        // there no sound may start.
        Assert.Equal(pitch != 1f, _raycaster.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(pulsed, TweenEngine.Of(_rig.Host.World).IsAnimating(Button(name)));
        // Holds for all rows: even a touch that is refused silences the background.
        Assert.False(_background.Enabled);
        Assert.Equal((fixedPlays, mainPlays, recordsAfter), (_rig.Manager.isPlaying, _rig.Manager.isCustomPlaying, _rig.Manager.isrecordingSessionActive));
        Assert.True(_rig.Host.Logged("pbHandler.recordMsgNumber 4"));
    }

    [Fact]
    public void A_pulse_swells_the_button_to_its_full_size_in_a_tenth_of_a_second_easing_in_and_out_and_comes_back_once()
    {
        // At 2 ms a frame the tenth of a second up takes 50 steps, fine enough to sample the
        // curve. The 150 steps below cover 0.3 s, enough for the way up, the way back and some
        // rest.
        _rig.Host.FrameTime = 0.002f;
        var button = Button("buttonSave_").Transform;
        Touch("buttonSave_");
        var scales = new List<Vector3> { button.LocalScale };
        for (var frame = 0; frame < 150; frame++)
        {
            _rig.Host.Step();
            scales.Add(button.LocalScale);
        }
        // Y shrinks from 1 to 0.5 while X and Z grow to 1.1, so the smallest Y marks the peak.
        // Index 0 is the scale right after the touch, and a few frames of slack are allowed around
        // 50.
        var peak = scales.FindIndex(v => v.Y == scales.Min(s => s.Y));
        Assert.InRange(peak, 48, 52);
        Assert.True(Vector3.Distance(new Vector3(1.1f, 0.5f, 1.1f), scales[peak]) < 1e-3f, scales[peak].ToString());
        // A quarter of the way up an in-out cubic has covered a sixteenth of the way, a straight line a quarter.
        Assert.InRange(scales[peak / 4].X, 1f, 1.01f);
        // Halfway in time is halfway in size, about 1.05.
        Assert.InRange(scales[peak / 2].X, 1.04f, 1.06f);
        // Three quarters of the way in time, the cubic has covered 15/16 of the distance: 1 + 0.1
        // * 0.9375 is about 1.094, where a straight line would give 1.075.
        Assert.InRange(scales[peak * 3 / 4].X, 1.09f, 1.1f);
        // Compared exactly, so the tween has to end on the starting scale itself and not merely
        // near it.
        Assert.Equal(Vector3.One, scales[^1]);
        Assert.False(TweenEngine.Of(_rig.Host.World).IsAnimating(button.SceneObject));
    }

    [Fact]
    public void A_touch_outside_the_view_camera_s_rectangle_does_not_reach_a_button_its_ray_would_hit()
    {
        _camera.rect = new RectF(0, 0, 1, 0.5f);
        var aboveTheView = _rig.Host.CreateObject("buttonSave_", _slot.Transform.Find("Buttons")!);
        // With the view in the lower half, viewport y 1.5 is screen height 0.5 * 1.5 = 0.75, just
        // where the click lands. The ray would hit the button, so only the rectangle check can
        // hold the touch back.
        aboveTheView.Transform.Position = _camera.ViewportToWorldPoint(new Vector3(0.5f, 1.5f, 10));
        aboveTheView.AddComponent<BoxCollider>();
        var screen = _rig.Host.World.Screen;
        var overTheHeader = new Vector2(screen.Width / 2f, screen.Height * 0.75f);
        _rig.Host.Click(overTheHeader);
        Assert.False(_rig.Manager.isrecordingSessionActive);
        Assert.True(_background.Enabled);

        // The counterpart: with a full view and the button moved under the same screen point, the
        // same click must record. It shows that the first click did not fail through bad
        // placement.
        _camera.rect = new RectF(0, 0, 1, 1);
        aboveTheView.Transform.Position = _camera.ScreenToWorldPoint(new Vector3(overTheHeader, 10));
        _rig.Host.Click(overTheHeader);
        Assert.True(_rig.Manager.isrecordingSessionActive);
    }

    [Fact]
    public void Touches_before_the_loader_finished_or_off_the_slots_do_nothing()
    {
        // The constructor has already waited for the loader, so the flag is turned back to imitate
        // an early touch.
        _rig.Loader.isInitialized = false;
        Touch("buttonSave_");
        Assert.False(_rig.Manager.isrecordingSessionActive);
        Assert.True(_background.Enabled);
        _rig.Loader.isInitialized = true;
        // A corner of the screen away from the buttons, so the ray meets no slot although the
        // loader is ready again.
        _rig.Host.Click(new Vector2(2, 2));
        Assert.True(_background.Enabled);
        Assert.Equal(1f, Pitch);
    }

    [Fact]
    public void A_second_touch_on_the_record_button_stops_the_recording()
    {
        Touch("buttonSave_");
        Assert.True(_rig.Manager.isrecordingSessionActive);
        // Lets the recording run for a while, so that the second touch ends one with something in
        // it.
        _rig.StepUntilCounter(12);
        Touch("buttonSave_");
        Assert.False(_rig.Manager.isrecordingSessionActive);
        _rig.Host.Step(2);
        Assert.True(File.Exists(_rig.FileOf(4)));
    }

    [Fact]
    public void A_lost_page_ends_the_recording_but_the_report_at_registration_is_ignored()
    {
        var handler = _slot.GetComponent<RecordPlayButtonHandler>()!;
        _rig.Manager.OnRecordButtonPress(4, false);
        handler.OnTrackingLost();
        Assert.True(_rig.Manager.isrecordingSessionActive);
        // The handler swallows only its first report, so the recording survives one call and ends
        // with the second. The test relies on no report having reached this handler before.
        handler.OnTrackingLost();
        Assert.False(_rig.Manager.isrecordingSessionActive);
    }

    [Theory]
    [InlineData("7", 0, 7)]
    [InlineData("slot seven", 0, 0)]
    [InlineData("7", 2, 2)]
    public void A_slot_takes_its_number_from_its_parent_unless_the_scene_gives_one(string parent, int given, int number)
    {
        var p = _rig.Host.CreateObject(parent);
        var o = _rig.Host.CreateObject("Slot", p.Transform);
        // Kept inactive while the number is set, so that the handler starts up with it already in
        // place. A given 0 means the scene set none; a parent name that is no number then leaves
        // 0.
        o.SetActive(false);
        var handler = o.AddComponent<RecordPlayButtonHandler>();
        handler.recordMsgNumber = given;
        o.SetActive(true);
        Assert.Equal(number, handler.recordMsgNumber);
    }

    [Fact]
    public void Screen_buttons_follow_the_recorder_and_a_press_while_the_other_kind_plays_only_sounds_the_error()
    {
        var playMain = ScreenButton<PlayEvent>(isFixed: false);
        var playFixed = ScreenButton<PlayEvent>(isFixed: true);
        var record = ScreenButton<RecordEvent>(isFixed: false);
        _rig.Host.Step();
        // No clip exists yet, so there is nothing to play.
        Assert.False(playMain.GetComponent<Button>()!.interactable);

        // 44100 * 2 samples at 44100 a second last two seconds, so the clip is still playing
        // through the few steps below.
        _rig.Loader.recordingItems[4].mainSoundclip = AudioClip.Create("main", 44100 * 2, 1, 44100);
        _rig.Loader.recordingItems[4].fixedSoundclip = AudioClip.Create("fixed", 44100 * 2, 1, 44100);
        _rig.Host.Step();
        Assert.True(playMain.GetComponent<Button>()!.interactable);
        playMain.OnClick();
        _rig.Host.Step();
        Assert.True(_rig.Manager.isCustomPlaying);
        Assert.Same(playMain.stopIcon, playMain.buttonImage!.sprite);
        Assert.False(playFixed.GetComponent<Button>()!.interactable);
        Assert.False(record.GetComponent<Button>()!.interactable);
        // Silence is checked first, so the sound heard after the press can only come from that
        // press.
        Assert.False(playFixed.GetComponent<AudioSource>()!.isPlaying);
        // OnClick is called directly and so bypasses the disabled Button; the handler itself has
        // to refuse and leave the main clip running.
        playFixed.OnClick();
        Assert.True(_rig.Manager.isCustomPlaying);
        Assert.False(_rig.Manager.isPlaying);
        Assert.True(playFixed.GetComponent<AudioSource>()!.isPlaying);
        playMain.OnClick();
        _rig.Host.Step();
        Assert.False(_rig.Manager.isCustomPlaying);
        Assert.Same(playMain.playIcon, playMain.buttonImage.sprite);
        record.OnClick();
        Assert.True(_rig.Manager.isrecordingSessionActive);
    }

    /// <summary>
    /// Makes a new sprite on each call, so that Assert.Same can tell the play icon from the stop
    /// icon.
    /// </summary>
    private static Sprite Icon() => Sprite.Create(new Texture2D(4, 4), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Builds the button below slot 4, the slot whose clips the test fills. The fields are set
    /// after AddComponent but before the caller's next step; a type other than the two handled here
    /// would come back unconfigured.
    /// </summary>
    private T ScreenButton<T>(bool isFixed) where T : Behaviour, new()
    {
        var o = _rig.Host.CreateObject(typeof(T).Name, _slot.Transform);
        o.AddComponent<AudioSource>();
        o.AddComponent<Button>();
        var image = o.AddComponent<Image>();
        var behaviour = o.AddComponent<T>();
        switch (behaviour)
        {
            case PlayEvent play:
                play.Fixclip = isFixed;
                play.buttonImage = image;
                play.playIcon = Icon();
                play.stopIcon = Icon();
                play.errorSound = AudioClip.Create("error", 44100, 1, 44100);
                break;
            case RecordEvent rec:
                rec.Fixclip = isFixed;
                break;
        }
        return behaviour;
    }
}
