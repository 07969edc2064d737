/*
 * Drives the sliding panels of MoveUpDown with a headless host and compares their local positions
 * at chosen moments of game time. The constructor builds a fresh screen for each test, with start
 * positions that the closing moves must restore. Tests trigger a move, step the host past its
 * slide or timer, and then read positions through At. Where a timer must not fire, or must fire
 * again, a test first places the element by hand so that a late move would show.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Tweens;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

public sealed class MoveUpDownTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so Step(10) lands exactly halfway through a one-second slide.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 20 };
    private readonly MoveUpDown _mover;

    public MoveUpDownTests()
    {
        var root = _host.CreateObject("Screen");
        // Parents the element to the screen first, so the position set next is relative to it, as
        // are the positions that At reads back.
        SceneObject Element(string name, Vector3 at)
        {
            var o = _host.CreateObject(name, root.Transform);
            o.Transform.LocalPosition = at;
            return o;
        }
        _mover = root.AddComponent<MoveUpDown>();
        _mover.help = Element("Help", new Vector3(50, 55, 0));
        _mover.helpMenu = Element("HelpMenu", new Vector3(355, 0, 0));
        _mover.cancel = Element("Cancel", new Vector3(50, -100, 0));
        _mover.background = Element("Background", Vector3.Zero);
        _mover.switchCam = Element("SwitchCam", new Vector3(-17, 0, 0));
        _mover.menu = Element("Menu", new Vector3(58, -56, 0));
        _mover.msgSentText = Element("Sent", new Vector3(0, -50, 0));
        _mover.childOfAR = Element("ChildOfAR", Vector3.Zero);
        // Matched against object names by SetPrefabInactive; an object named just "Recorder" must
        // not be taken for it.
        _mover.recordingObjectName = "Recorder(Clone)";
    }

    public void Dispose() => _host.Dispose();

    private static Vector3 At(SceneObject? o) => o!.Transform.LocalPosition;

    private void AssertHelpClosed()
    {
        Assert.Equal(new Vector3(50, 55, 0), At(_mover.help));
        Assert.Equal(new Vector3(355, 0, 0), At(_mover.helpMenu));
        Assert.Equal(new Vector3(50, -100, 0), At(_mover.cancel));
    }

    [Fact]
    public void Help_opens_with_an_elastic_second_and_closes_itself_five_seconds_later_hiding_the_background()
    {
        _mover.HelpDown();
        _host.Step(10);
        // The slide runs from y 55 to y -100, so at half time the height is 55 - 155 * share. An
        // elastic ease can overshoot, so share may be above 1 and the height below -100.
        var share = EaseCurves.Evaluate(Ease.OutElastic, 0.5f);
        Assert.Equal(55 + (-100 - 55) * share, At(_mover.help).Y, 3);
        _host.Step(10);
        // After the full second Help and Cancel have swapped places and the menu has moved in to
        // the origin.
        Assert.Equal(new Vector3(50, -100, 0), At(_mover.help));
        Assert.Equal(Vector3.Zero, At(_mover.helpMenu));
        Assert.Equal(new Vector3(50, 55, 0), At(_mover.cancel));
        Assert.True(_mover.background!.ActiveSelf);

        // This brings the time since opening to 5.1 s, just after the timed close begins. The
        // background is already hidden then, while the panels need another second to slide back.
        _host.StepSeconds(4.1f);
        Assert.False(_mover.background.ActiveSelf);
        _host.StepSeconds(1.1f);
        AssertHelpClosed();
    }

    [Fact]
    public void Help_closed_by_hand_never_runs_the_timed_close_and_keeps_the_background()
    {
        _mover.HelpDown();
        _host.StepSeconds(2);
        _mover.HelpUp();
        _host.StepSeconds(1.1f);
        AssertHelpClosed();

        // A marker position no slide would produce. By the end 8.1 s have passed since opening,
        // well beyond the five-second timer, so a close that was still pending would have moved
        // Help away from it.
        _mover.help!.Transform.LocalPosition = new Vector3(1, 2, 3);
        _host.StepSeconds(5);
        Assert.Equal(new Vector3(1, 2, 3), At(_mover.help));
        Assert.True(_mover.background!.ActiveSelf);
    }

    [Fact]
    public void The_switch_camera_button_shows_and_goes_back_by_itself_or_by_hand()
    {
        _mover.SwitchCameraShow();
        _host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(111, 0, 0), At(_mover.switchCam));
        Assert.Equal(new Vector3(-74, -56, 0), At(_mover.menu));
        // In all 6.2 s have passed since the press, enough for the wait and the slide back.
        _host.StepSeconds(5.1f);
        Assert.Equal(new Vector3(-17, 0, 0), At(_mover.switchCam));
        Assert.Equal(new Vector3(58, -56, 0), At(_mover.menu));

        _mover.SwitchCameraShow();
        _host.StepSeconds(1.1f);
        _mover.SwitchCameraHide();
        _host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(-17, 0, 0), At(_mover.switchCam));
        // The same marker method as for Help: after a hide by hand, the automatic hide of this
        // second showing must not move the button.
        _mover.switchCam!.Transform.LocalPosition = Vector3.One;
        _host.StepSeconds(5);
        Assert.Equal(Vector3.One, At(_mover.switchCam));
    }

    [Fact]
    public void Each_sent_message_starts_its_own_timer_that_moves_the_text_back()
    {
        _mover.MsgisSent();
        _host.StepSeconds(2);
        Assert.Equal(new Vector3(0, 50, 0), At(_mover.msgSentText));
        // Sent 2 s after the first message while the text is already in view. The first timer has
        // taken the text back by 6.2 s after the first press, though the second message is then
        // only 4.2 s old.
        _mover.MsgisSent();
        _host.StepSeconds(4.2f);
        Assert.Equal(new Vector3(0, -50, 0), At(_mover.msgSentText));

        // Puts the text back in view by hand, so only the second message's own timer can be what
        // returns it within the next 2 s.
        _mover.msgSentText!.Transform.LocalPosition = new Vector3(0, 50, 0);
        _host.StepSeconds(2);
        Assert.Equal(new Vector3(0, -50, 0), At(_mover.msgSentText));
    }

    [Fact]
    public void Only_active_placed_recording_objects_under_the_ar_holder_are_hidden()
    {
        var holder = _mover.childOfAR!.Transform;
        // Placed one level deeper, under a page, so the search has to reach below the holder's
        // direct children.
        var placed = _host.CreateObject("Recorder(Clone)", _host.CreateObject("Page", holder).Transform);
        var hidden = _host.CreateObject("Recorder(Clone)", holder);
        hidden.SetActive(false);
        var other = _host.CreateObject("Recorder", holder);
        // Has the matching name but no place under the holder, so it must stay active.
        var outside = _host.CreateObject("Recorder(Clone)");

        _mover.SetPrefabInactive();

        Assert.False(placed.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.True(outside.ActiveSelf);
    }
}
