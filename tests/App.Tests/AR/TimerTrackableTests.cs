/*
 * Checks that TimerTrackable stops tracking and shows the pause overlay after about fifty seconds
 * without a page, and that a page in view prevents this. The constructor builds the overlay, a
 * page with the timer and a second page, then runs one frame so the components start. Tests
 * advance simulated time to just before and just after the limit.
 */
using Trailbook.AppFrame;
using Trailbook.AR;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.AR;

public sealed class TimerTrackableTests : IDisposable
{
    private readonly ArTestRig _rig = new();
    private readonly SceneObject _overlay;
    private readonly TimerTrackable _timer;

    public TimerTrackableTests()
    {
        // At 0.1 seconds a frame, the half-second margins around the limit are five frames wide,
        // which absorbs rounding in the summed time.
        _rig.Host.FrameTime = 0.1f;
        _overlay = _rig.Host.CreateObject("PausePanel");
        _overlay.AddComponent<PauseHandler>();
        _overlay.SetActive(false);
        _timer = _rig.Page("timer_page").SceneObject.AddComponent<TimerTrackable>();
        _rig.Page("other_page");
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Both signs are required: a visible overlay with the tracker still running does not count as
    /// paused.
    /// </summary>
    private bool Paused => _overlay.ActiveSelf && !_rig.Session.TrackerActive;

    [Fact]
    public void With_no_page_in_view_tracking_stops_after_the_idle_time_and_the_overlay_resumes_it_for_another_full_wait()
    {
        _rig.Host.StepSeconds(49.5f);
        Assert.False(Paused);
        _rig.Host.StepSeconds(1);
        Assert.True(Paused);
        Assert.True(_rig.Host.Logged("idling"));
        Assert.False(_rig.Backend.TrackerOn);

        // Time spent paused must not count, so after Unpause the countdown needs its full length
        // again.
        _rig.Host.StepSeconds(100);
        _overlay.GetComponent<PauseHandler>()!.Unpause();
        Assert.False(Paused);
        _rig.Host.StepSeconds(49.5f);
        Assert.False(Paused);
        _rig.Host.StepSeconds(1);
        Assert.True(Paused);
    }

    [Theory]
    [InlineData("timer_page")]
    [InlineData("other_page")]
    public void Any_page_in_view_holds_the_countdown_and_losing_it_starts_a_full_wait(string page)
    {
        // Forty seconds are used up first. A countdown that merely froze would end about ten
        // seconds after the page is lost, so still running at 49.5 proves a fresh start.
        _rig.Host.StepSeconds(40);
        _rig.Backend.Set(page, TrackableStatus.Tracked);
        _rig.Host.StepSeconds(80);
        Assert.False(Paused);
        Assert.True(_timer.idle);

        _rig.Backend.Clear(page);
        _rig.Host.StepSeconds(49.5f);
        Assert.False(Paused);
        Assert.False(_timer.idle);
        _rig.Host.StepSeconds(1);
        Assert.True(Paused);
    }
}
