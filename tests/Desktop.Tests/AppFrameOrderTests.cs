/*
 * Pins the app's whole frame schedule. The test adds the frame systems to a stage's world, with a
 * virtual camera as the tracking backend, and compares their listing, one string per phase, with
 * literal text. Adding, renaming or moving a system changes that text, so the expected strings
 * change with it.
 */
using Trailbook.Startup;
using Trailbook.TestSupport;
using Trailbook.Tracking.Runtime;

namespace Trailbook.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class AppFrameOrderTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_app_in_its_window_runs_every_system_of_every_phase_in_this_order()
    {
        var script = Path.Combine(Path.GetTempPath(), $"trailbook-order-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "wait 1\n");
        try
        {
            // Both usings end with the try block, so the stage and backend are disposed before the
            // finally block deletes the script they were set up with.
            using var stage = new Stage(fixture);
            using var backend = new CameraTrackingBackend(CameraChoice.Parse("virtual"));
            AppRunner.AddFrameSystems(stage.World, backend, new AppOptions { Stats = true, Script = script }, TextWriter.Null);
            Assert.Equal(
                ["PollInput: FrameStart StatsReporter, DeviceInput InputSystem, Microphone Microphone, Script ScriptRunner, VirtualCamera VirtualCameraControls, Window WindowSystem",
                 "PointerEvents: ColliderPointers ColliderPointerEvents, UiEvents EventSystem",
                 "ArUpdate: ArSession ArSession",
                 "Render: FrameOpen FrameOpener, Tweens TweenEngine, Cameras CameraRenderSystem",
                 "Gui: Ui UiRenderer, Overlay BrushIndicator, ImmediateGui GuiPasses",
                 "Present: Captures CameraRenderSystem, Audio AudioMixer, Present FramePresenter, Stats StatsReporter"],
                FrameSystemListing.Of(stage.World));
        }
        finally
        {
            File.Delete(script);
        }
    }
}
