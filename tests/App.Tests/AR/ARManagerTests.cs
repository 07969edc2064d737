/*
 * Checks how ARManager switches the AR camera and its focus mode while the session starts, pauses
 * and resumes. Each test adds the component to the rig's camera object, advances the host frame by
 * frame and reads the camera and session afterwards. The restart shows as two frames with the
 * camera off, so the tests record its state after every step.
 */
using Trailbook.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class ARManagerTests
{
    [Fact]
    public void With_the_runtime_ready_it_hooks_before_the_first_frame_and_restarts_the_camera_for_two_frames()
    {
        using var rig = new ArTestRig();
        rig.Host.Step();
        Assert.Equal(InitializationState.Initialized, rig.Session.State);
        rig.ArCameraObject.AddComponent<ARManager>();
        var enabledPerFrame = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            rig.Host.Step();
            enabledPerFrame.Add(rig.Camera.Enabled);
        }
        // The first step leaves the camera on, the next two have it off, and it is on again from
        // the fourth.
        Assert.Equal([true, false, false, true, true], enabledPerFrame);
        Assert.Equal(FocusMode.ContinuousAuto, rig.Session.FocusMode);
        // No routine may be left in the world once the restart is done.
        Assert.Equal(0, rig.Host.World.Routines.Count);
    }

    [Fact]
    public void Pause_disables_the_camera_and_resume_refocuses_and_restarts_it()
    {
        using var rig = new ArTestRig();
        rig.ArCameraObject.AddComponent<ARManager>();
        rig.Host.Step(6);
        // A mode unlike the manager's own shows when it refocuses: the pause must leave Normal
        // alone, and the resume must replace it.
        rig.Session.SetFocusMode(FocusMode.Normal);

        rig.Host.World.SetPaused(true);
        rig.Host.Step(3);
        Assert.False(rig.Camera.Enabled);
        Assert.Equal(FocusMode.Normal, rig.Session.FocusMode);

        rig.Host.World.SetPaused(false);
        // No step comes between the resume and these checks, so enabling and refocusing must
        // happen within SetPaused; the two frames off follow in the later steps.
        Assert.True(rig.Camera.Enabled);
        Assert.Equal(FocusMode.ContinuousAuto, rig.Session.FocusMode);
        var enabledPerFrame = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            rig.Host.Step();
            enabledPerFrame.Add(rig.Camera.Enabled);
        }
        Assert.Equal([false, false, true, true], enabledPerFrame);
    }

    [Fact]
    public void It_waits_for_the_runtime_without_limit_and_refused_focus_modes_are_ignored()
    {
        using var rig = new ArTestRig(ready: false);
        rig.Backend.Problem = "no camera";
        rig.ArCameraObject.AddComponent<ARManager>();
        rig.ArCameraObject.AddComponent<Autofocus>();
        rig.Host.Step(30);
        Assert.True(rig.Camera.Enabled);
        Assert.Equal(InitializationState.Initializing, rig.Session.State);
        // Thirty steps with the same problem may log it only once.
        Assert.Single(rig.Host.Log, e => e.Message == "AR camera: no camera");

        rig.Backend.IsReady = true;
        rig.Host.Step(5);
        Assert.Equal(FocusMode.ContinuousAuto, rig.Session.FocusMode);
        // A refused mode returns false and leaves the earlier one in force.
        Assert.False(rig.Session.SetFocusMode(FocusMode.Macro));
        Assert.Equal(FocusMode.ContinuousAuto, rig.Session.FocusMode);
    }
}
