using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor opens the welcome book's model viewer, picks a model and plays a clip, drops the pick on
/// empty space, picks the model from the list, looks at it alone and nearer, and goes back to all four;
/// its back button and the back key both return to the menu, and on the menu, turned upright again,
/// a press at once meets the upright layout.
/// </summary>
public sealed class ViewerJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-viewer-journey-").FullName;

    [DisplayFact]
    public async Task The_viewer_outlines_the_picked_model_plays_its_clip_drops_it_on_empty_space_and_shows_it_alone_nearer_and_with_the_others()
    {
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_welcome
            expect-scene ostrel_welcome
            wait 1.5
            screenshot 00-viewer
            click Ostrel Tower
            wait 0.3
            screenshot 01-picked
            expect-text Explode
            tap 64 52
            wait 2
            screenshot 01-exploding
            tap 700 420
            wait 0.3
            screenshot 02-dropped
            tap 264 28
            expect-text 4. House
            tap 264 60
            wait 0.2
            tap 462 28
            wait 0.5
            screenshot 03-single
            scroll 20
            wait 0.2
            screenshot 03-nearer
            tap 462 28
            wait 0.5
            screenshot 04-all
            key Escape
            expect-scene Menu0
            wait 0.5
            click ostrel_welcome
            expect-scene ostrel_welcome
            wait 0.5
            click HomeButton
            expect-scene Menu0
            click ostrel_quiz
            expect-text ready to download
            quit
            """);
        run.AssertSucceeded();

        var start = run.Screenshot("00-viewer");
        Assert.Equal((960, 540), (start.Width, start.Height));
        run.Expect(Green(start) == 0, "no outline before a model is picked");
        run.Expect(Pixels.Detail(start, 330, 58, 300, 36) > 200, "the welcome title is drawn");
        Pixels.Near(start, 140, 28, "#F7F3EA", 12);
        var picked = run.Screenshot("01-picked");
        run.Expect(Green(picked, 220, 120, 100, 210) > 150, "a green outline around the tower");
        run.Expect(Changed(picked, run.Screenshot("01-exploding"), 200, 60, 130, 270) > 1500, "the tower's storeys move apart in its clip");
        run.Expect(Green(run.Screenshot("02-dropped")) == 0, "no outline once the model is dropped");
        var single = run.Screenshot("03-single");
        run.Expect(Green(single) > 1200, "the tower alone, close up and outlined");
        var (left, top, right, bottom) = GreenBox(single);
        run.Expect(top > 100 && bottom < 440 && left > 20 && right < 940, $"the tower whole, clear of the texts: outline from ({left}, {top}) to ({right}, {bottom})");
        run.Expect(bottom - top > 120, $"the tower fills the middle of the view ({bottom - top} pixels tall)");
        Pixels.Near(single, 700, 300, "#3E5C4A", 40);
        // Measured across, not by the outline's pixels: the clip still plays, and how far apart its storeys are (they move
        // only up and down) depends on how many frames the clicks before took.
        var (nearerLeft, _, nearerRight, _) = GreenBox(run.Screenshot("03-nearer"));
        run.Expect(nearerRight - nearerLeft > (right - left) * 1.05, $"the wheel brings the camera nearer: the outline {right - left} and then {nearerRight - nearerLeft} pixels wide");
        var all = run.Screenshot("04-all");
        run.Expect(Green(all, 200, 60, 130, 270) > 150, "the tower is still picked among the others");
        foreach (var (x, y) in new[] { (407, 165), (552, 210), (700, 285), (700, 420) })
        {
            var expected = Pixels.At(start, x, y);
            Pixels.Near(all, x, y, $"#{expected.R:X2}{expected.G:X2}{expected.B:X2}");
        }
    }

    /// <summary>Pixels of a box (top-left pixels) whose colour moved by more than a little between two screenshots.</summary>
    private static int Changed(Texture2D before, Texture2D after, int x, int y, int width, int height)
    {
        var count = 0;
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var a = Pixels.At(before, px, py);
                var b = Pixels.At(after, px, py);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The smallest box (top-left pixels) round every pixel of the outline's green.</summary>
    private static (int Left, int Top, int Right, int Bottom) GreenBox(Texture2D image)
    {
        var (left, top, right, bottom) = (image.Width, image.Height, -1, -1);
        for (var py = 0; py < image.Height; py++)
        {
            for (var px = 0; px < image.Width; px++)
            {
                if (IsGreen(Pixels.At(image, px, py)))
                {
                    (left, top, right, bottom) = (Math.Min(left, px), Math.Min(top, py), Math.Max(right, px), Math.Max(bottom, py));
                }
            }
        }
        return (left, top, right, bottom);
    }

    private static bool IsGreen(Color32 c) => c.G > 200 && c.R < 100 && c.B < 100;

    /// <summary>Pixels of the outline's green in a box (top-left pixels), the whole image by default.</summary>
    private static int Green(Texture2D image, int x = 0, int y = 0, int width = -1, int height = -1)
    {
        var count = 0;
        for (var py = y; py < y + (height < 0 ? image.Height : height); py++)
        {
            for (var px = x; px < x + (width < 0 ? image.Width : width); px++)
            {
                if (IsGreen(Pixels.At(image, px, py)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
