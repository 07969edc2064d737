/*
 * Checks small components that tie the app to the device: the back key, the sleep timeout, screen
 * rotation, the analytics switches and the pause overlay. A test builds its own HeadlessHost, sets
 * the state the component should react to, adds the component or loads a scene holding it, steps
 * frames and reads the outcome from the host's World. Nothing is shared between tests, so the
 * order of calls within each one is what matters.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Scenes;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AppFrame;

public sealed class LifecycleHelperTests
{
    /// <summary>
    /// Both scenes hold the same object, so a difference in behaviour can come only from the
    /// scene's place in the build list, where Menu0 is first. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost MenuAndProduct()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(androidInputScript).Assembly);
        host.World.Scenes.BuildList = BuildList.Parse("Menu0\nProduct\n");
        const string scene = """{ "objects": [ { "name": "Input", "components": [ { "type": "androidInputScript" } ] } ] }""";
        host.AddScene("Menu0", scene);
        host.AddScene("Product", scene);
        return host;
    }

    [Fact]
    public void Back_quits_in_the_first_scene_and_does_nothing_in_later_ones()
    {
        // Each half starts a new host, so no quit request or log line carries over from the other
        // scene.
        using (var host = MenuAndProduct())
        {
            host.World.Scenes.LoadScene("Product");
            host.PressKey(KeyCode.Escape);
            Assert.False(host.World.QuitRequested);
            Assert.DoesNotContain(host.Log, e => e.Message.Contains("quitting", StringComparison.Ordinal));
        }
        using (var host = MenuAndProduct())
        {
            host.World.Scenes.LoadScene("Menu0");
            host.PressKey(KeyCode.Escape);
            Assert.True(host.World.QuitRequested);
            Assert.Contains(host.Log, e => e.Message == "Back pressed in the first scene: quitting");
        }
    }

    /// <summary>
    /// The value 30 is an ordinary timeout and must come through untouched.
    /// </summary>
    [Theory]
    [InlineData(Screen.NeverSleep, Screen.SystemSetting)]
    [InlineData(30, 30)]
    public void The_input_helper_only_replaces_the_never_sleep_value(int before, int after)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SleepTimeout = before;
        host.CreateObject("i").AddComponent<androidInputScript>();
        host.Step();
        Assert.Equal(after, host.World.Screen.SleepTimeout);
    }

    [Fact]
    public void Landscape_first_for_1_2_seconds_then_free_rotation_among_the_allowed()
    {
        // Frames of 0.1 s turn step counts into times: 1 + 10 frames are about 1.1 s, still locked
        // to landscape, and 4 more make about 1.5 s, past the 1.2 s limit.
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var rotate = host.CreateObject("r").AddComponent<AllowScreenAutoRotate>();
        rotate.portrait = false;
        rotate.landscapeRight = false;
        host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, host.World.Screen.Orientation);
        host.Step(10);
        Assert.Equal(ScreenOrientation.LandscapeLeft, host.World.Screen.Orientation);
        host.Step(4);
        var s = host.World.Screen;
        Assert.Equal(ScreenOrientation.AutoRotation, s.Orientation);
        // The two directions switched off above stay forbidden, and the two left at their defaults
        // become allowed.
        Assert.Equal((true, false, false, true), (s.AutorotateToLandscapeLeft, s.AutorotateToLandscapeRight, s.AutorotateToPortrait, s.AutorotateToPortraitUpsideDown));
    }

    [Fact]
    public void Locked_rotation_keeps_the_orientation_and_forbids_every_rotation()
    {
        using var host = new HeadlessHost();
        // Differs from the LandscapeLeft that an unlocked component forces at first, so keeping it
        // shows that this step was skipped.
        host.World.Screen.Orientation = ScreenOrientation.PortraitUpsideDown;
        host.CreateObject("r").AddComponent<AllowScreenAutoRotate>().disableRotation = true;
        host.Step(100);
        var s = host.World.Screen;
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, s.Orientation);
        Assert.False(s.AutorotateToPortrait || s.AutorotateToPortraitUpsideDown || s.AutorotateToLandscapeLeft || s.AutorotateToLandscapeRight);
    }

    [Fact]
    public void Analytics_end_off_with_limit_tracking_off_after_the_start_up_routine()
    {
        using var host = new HeadlessHost();
        // The four switches start on, so finding them off at the end proves a change.
        var analytics = new Analytics { Enabled = true, DeviceStatsEnabled = true, PerformanceReportingEnabled = true, InitializeOnStartup = true };
        host.World.AddService(analytics);
        host.CreateObject("a").AddComponent<AnalyticsSwitchOff>();
        // Must be true as soon as AddComponent returns, without a step. The start-up routine then
        // has to clear it, so the two calls cannot change places.
        Assert.True(analytics.LimitUserTracking);
        GooglePlayDataCollectionFix.OnFirstSceneLoaded(host.World);
        Assert.False(analytics.Enabled || analytics.DeviceStatsEnabled || analytics.PerformanceReportingEnabled || analytics.InitializeOnStartup || analytics.LimitUserTracking);
    }

    [Fact]
    public void Device_handler_follows_the_system_sleep_setting_and_unpause_restarts_the_tracker()
    {
        using var host = new HeadlessHost();
        var session = ArSession.Install(host.World, new ScriptedTrackingBackend());
        host.World.Screen.SleepTimeout = Screen.NeverSleep;
        host.CreateObject("d").AddComponent<DeviceHandler>();
        var overlay = host.CreateObject("Pause");
        var pause = overlay.AddComponent<PauseHandler>();
        // Stopped by hand, so that the active tracker seen after Unpause is not simply one left
        // running.
        session.StopTracker();
        host.Step();
        Assert.Equal(Screen.SystemSetting, host.World.Screen.SleepTimeout);

        pause.Unpause();
        Assert.True(session.TrackerActive);
        Assert.False(overlay.ActiveSelf);
    }
}
