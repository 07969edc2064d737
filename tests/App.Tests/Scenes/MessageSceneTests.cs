/*
 * Plays and records messages in the message book's scene through its own buttons and checks the
 * slots, the animation and the saved file. The constructor resets the app's statics, installs the
 * tracker, chooses the microphone and then opens the book. Sound clips are prepared in the
 * background, so each test first steps the host until InitializeSoundClips reports that it is
 * done. Dispose resets the statics again, since they outlive the host.
 */
using Trailbook.Engine.Animation;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Tracking.Sdk;
using Trailbook.Voice;

namespace Trailbook.Tests.Scenes;

/// <summary>The message book's AR scene as its bundle delivers it, with a tone for a microphone.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class MessageSceneTests : IClassFixture<BuiltTowerContent>, IDisposable
{
    private const string Product = "ostrel_messages";
    /// <summary>
    /// A frame lasts 0.05 s, so the 1.6 s recording below takes 32 frames.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };

    public MessageSceneTests(BuiltTowerContent content)
    {
        AppStatics.Reset();
        ArSession.Install(_host.World, new ScriptedTrackingBackend());
        Microphone.Of(_host.World).Choose("tone:440");
        content.Open(_host, Product);
    }

    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    /// <summary>
    /// Takes the first object whose path matches and throws when there is none, so a renamed object
    /// fails the test at once.
    /// </summary>
    private SceneObject Object(string path) =>
        _host.World.ActiveScene.AllObjects().First(o => Trailbook.Scripting.ObjectPath.Matches(o, path));

    [Fact]
    public async Task The_page_s_three_slots_and_the_screen_slot_are_numbered_and_every_message_button_plays_its_message()
    {
        Assert.True(await _host.StepUntilAsync(() => InitializeSoundClips.instance is { isInitialized: true }, TimeSpan.FromSeconds(10)));
        var slots = _host.World.FindObjectsOfType<RecordPlayButtonHandler>().Select(h => h.recordMsgNumber).Order();
        // Sorting makes the check independent of the order in which handlers are found, while a
        // missing or doubled number still fails.
        Assert.Equal([1, 2, 3, 4], slots);
        foreach (var n in new[] { 1, 2, 3 })
        {
            // Covers the three page slots; slot 4 belongs to the screen and is filled by the
            // recording test.
            var colour = Object($"{n}/fixedButtonPlay_").GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
            Assert.False(RaycasterHandler.IsGrey(colour), $"message {n}'s button is grey");
            Assert.True(RecordingManager.instance!.DoesSoundClipExist(n, true), $"message {n}'s button has no message to play");
        }
    }

    [Fact]
    public async Task Pinnacle_tells_its_message_from_the_screen_button_and_goes_back_to_idle_on_the_second_press()
    {
        Assert.True(await _host.StepUntilAsync(() => InitializeSoundClips.instance is { isInitialized: true }, TimeSpan.FromSeconds(10)));
        var animator = Object("Pinnacle").GetComponent<Animator>()!;
        Assert.Equal(PinnacleAnimationHandler.Idle, animator.CurrentStateName);
        var button = Object("PinnacleButton").GetComponent<PlayEvent>()!;
        button.OnClick();
        _host.Step();
        Assert.Equal(PinnacleAnimationHandler.Info, animator.CurrentStateName);
        Assert.True(RecordingManager.instance!.isPlaying);
        // The same button stops what it started: the second press ends the sound and returns the
        // animation to idle.
        button.OnClick();
        _host.Step();
        Assert.Equal(PinnacleAnimationHandler.Idle, animator.CurrentStateName);
        Assert.False(RecordingManager.instance.isPlaying);
    }

    [Fact]
    public async Task The_screen_record_button_records_message_4_and_the_progress_shows_its_seconds()
    {
        Assert.True(await _host.StepUntilAsync(() => InitializeSoundClips.instance is { isInitialized: true }, TimeSpan.FromSeconds(10)));
        var record = Object("RecordButton").GetComponent<RecordEvent>()!;
        record.OnClick();
        _host.StepSeconds(1.6f);
        // The label counts whole seconds, so 1.6 s shows as 1 of 5.
        Assert.Equal("1/5s", Object("ProgressLabel").GetComponent<Label>()!.text);
        record.OnClick();
        // The second press ends the recording, and a few frames run before the file is looked for.
        _host.Step(3);
        Assert.True(File.Exists(MessageFiles.PathOf(RecordingDefines.filePath, 4, false)));
    }
}
