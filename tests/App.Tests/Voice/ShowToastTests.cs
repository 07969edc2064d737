/*
 * Tests the toast on a headless host, once through what gets painted and once through a click. The
 * first test reads the recorded paint calls to compare text lines with the box, then lets the
 * display time run out. The second lays a toast over a button and counts presses. The host is
 * stepped after adding the component and again after showing a message, before anything is painted
 * or clicked.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

public sealed class ShowToastTests
{
    [Fact]
    public void A_long_toast_wraps_inside_its_box_and_hides_after_two_seconds()
    {
        using var host = new HeadlessHost();
        var painter = RecordingPainter.Install(host.World);
        var toast = host.CreateObject("Toasts").AddComponent<ShowToast>();
        host.Step();

        toast.MyShowToastMethod("No web browser could open the page on this computer. Try again once one is installed.");
        host.Step();

        // Single also demands that the box is the only rectangle painted.
        var box = painter.Calls.Single(c => c.Kind == PaintKind.Rect).Rect;
        var lines = painter.Texts.ToList();
        Assert.True(lines.Count > 1, "the text wraps");
        Assert.All(lines, line => Assert.True(
            line.Rect.X >= box.X && line.Rect.XMax <= box.XMax && line.Rect.Y >= box.Y && line.Rect.YMax <= box.YMax,
            $"'{line.Text}' at {line.Rect} lies inside the box {box}"));

        // A tenth of a second beyond the display time, so that frame rounding cannot leave the
        // toast up.
        host.StepSeconds(ShowToast.ShortSeconds + 0.1f);
        Assert.Empty(painter.Texts);
    }

    [Fact]
    public void A_press_on_a_toast_reaches_the_button_under_it()
    {
        using var host = new HeadlessHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var under = host.CreateObject("Under", canvas.Transform);
        // Anchors from zero to one stretch the button over the whole canvas, so it lies under the
        // toast wherever that appears.
        RectLayout.Of(under).SetAnchors(Vector2.Zero, Vector2.One);
        under.AddComponent<Image>();
        var pressed = 0;
        under.AddComponent<Button>().onClick.AddListener(() => pressed++);
        var toast = host.CreateObject("Toasts").AddComponent<ShowToast>();
        host.Step();

        toast.MyShowToastMethod("Colours frozen");
        host.Step();
        // Clicks the middle of the toast's own box; if the box took the press, the count would
        // stay at 0.
        host.Click(EventSystem.ScreenRectOf(host.World.Find("ToastBox")!)!.Value.Center);

        Assert.Equal(1, pressed);
    }
}
