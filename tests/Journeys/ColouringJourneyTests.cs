using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor opens the colouring book, holds the virtual phone over page 1 and colours it with the
/// brush: the colours appear on the garden model, a freeze holds them, the page out of view keeps them,
/// and Save leaves the coloured region as a picture in the device's DCIM/RegionCapture folder.
/// </summary>
public sealed class ColouringJourneyTests : IDisposable
{
    /// <summary>From the menu: the garden book downloaded and open, its scene settled.</summary>
    private const string OpenTheBook = """
        wait 1
        click ostrel_clr_garden
        expect-text ready to download
        click DownloadButton
        expect-scene loading_generic
        expect-scene ostrel_clr_garden
        wait 0.5
        """;

    /// <summary>Where the model's top petal stands on screen (top-left pixels), for the phone pose below.</summary>
    private static readonly (int X, int Y, int Width, int Height) TopPetal = (199, 257, 20, 40);

    /// <summary>The flower's head and leaves on screen.</summary>
    private static readonly (int X, int Y, int Width, int Height) Flower = (122, 247, 182, 189);

    /// <summary>The top left of a box in the middle of the sun's disc on screen, for the phone pose below.</summary>
    private static readonly (int X, int Y) SunMiddle = (398, 158);

    /// <summary>The captured region's preview in the card at the left of the bottom bar.</summary>
    private static readonly (int X, int Y, int Width, int Height) Preview = (39, 792, 68, 50);

    /// <summary>
    /// Both the app's stored books and the saved picture end up below this folder, which is made
    /// afresh for each test and deleted by Dispose.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-colouring-journey-").FullName;

    [DisplayFact]
    public async Task Colours_painted_on_page_one_appear_on_the_model_hold_when_frozen_or_out_of_view_and_save_as_a_picture()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            screenshot 00-start
            camera lay-flat garden_flower 0.3
            camera move 0 -0.3 0
            camera look-at garden_flower
            expect-text The flower: your colours grow on the model
            wait 1.5
            screenshot 01-found
            paint garden_flower 0.4039 0.2908 0.03 red
            expect-texel Garden 0.375 0.8125 #dc2828 60 3
            screenshot 02-red
            click FreezeButton
            expect-text Colours frozen: the model keeps them
            screenshot 02-frozen
            paint garden_flower 0.4877 0.3251 0.03 blue
            wait 0.5
            expect-texel Garden 0.375 0.8125 #dc2828 60 3
            expect-texel Garden 0.4833 0.7292 #f0f3f3 40 3
            click UnfreezeButton
            expect-texel Garden 0.4833 0.7292 #285ad2 60 3
            paint garden_flower 0.4877 0.3935 0.03 orange
            paint garden_flower 0.4039 0.4277 0.03 red
            paint garden_flower 0.3201 0.3935 0.03 blue
            paint garden_flower 0.3201 0.3251 0.03 orange
            paint garden_flower 0.4039 0.3593 0.03 yellow
            paint garden_flower 0.3313 0.4962 0.03 green
            paint garden_flower 0.4764 0.4705 0.03 green
            paint garden_flower 0.7666 0.2951 0.05 yellow
            paint garden_flower 0.6638 0.4448 0.03 purple
            paint garden_flower 0.7485 0.4448 0.03 purple
            wait 0.5
            screenshot 03-coloured
            camera turn 0 80 0
            wait 1
            expect-texel Garden 0.4833 0.7292 #285ad2 60 3
            click SaveButton
            expect-text Picture saved in
            screenshot 04-saved
            click NegativeY
            expect-text Y FLIPPED
            click NormalY
            expect-text Y NORMAL
            quit
            """, "--debug-log");
        run.AssertSucceeded();

        // In the view the book opens with, the colours card keeps off the page: below the page's lower left corner the desk shows.
        run.Expect(Pixels.Share(run.Screenshot("00-start"), (20, 690, 140, 50), c => c.R > c.G && c.G > c.B && c.R - c.B > 40) > 0.9, "the desk below the page, not the colours card");
        run.Expect(Pixels.Share(run.Screenshot("01-found"), TopPetal, IsRed) == 0, "the model's top petal is not red before the page is painted");
        run.Expect(Pixels.Share(run.Screenshot("02-red"), TopPetal, IsRed) > 0.6, "the model's top petal turns red");
        var coloured = run.Screenshot("03-coloured");
        run.Expect(Pixels.Share(coloured, Flower, IsColoured) > 0.35, "the flower wears the visitor's colours");
        run.Expect(Pixels.Share(coloured, Preview, IsColoured) > 0.02, "the preview card shows the captured colours");
        // The sun wears its yellow evenly, a flat cut-out rather than a shaded ball.
        var sun = Enumerable.Range(0, 24).SelectMany(y => Enumerable.Range(0, 30).Select(x => Pixels.At(coloured, SunMiddle.X + x, SunMiddle.Y + y))).ToList();
        run.Expect(sun.Count(c => c is { R: > 150, G: > 120, B: < 90 }) > 0.9 * sun.Count, "the sun takes the yellow painted on its drawing");
        run.Expect(sun.Max(c => c.R) - sun.Min(c => c.R) < 20, $"the sun is evenly lit (red from {sun.Min(c => c.R)} to {sun.Max(c => c.R)})");

        var saved = Directory.GetFiles(Path.Combine(_data, "data", "device-storage", "DCIM", "RegionCapture"), "screen_*.png");
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(Assert.Single(saved))));
        Assert.Equal((512, 384), (picture.Width, picture.Height));
        Assert.True(IsRed(picture.GetPixel32(192, 312)), $"the saved picture shows the red petal, saw {picture.GetPixel32(192, 312)}");
        Assert.True(IsBlue(picture.GetPixel32(247, 280)), $"and the blue one, saw {picture.GetPixel32(247, 280)}");
    }

    [DisplayFact]
    public async Task Page_two_held_steady_filling_40_to_80_percent_of_the_view_gives_the_butterfly_its_paint_and_the_hint_says_which_way_to_move_otherwise()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            paint garden_butterfly 0.318 0.445 0.08 red
            paint garden_butterfly 0.681 0.445 0.08 blue
            paint garden_butterfly 0.354 0.684 0.06 yellow
            paint garden_butterfly 0.644 0.684 0.06 green
            camera lay-flat garden_butterfly 0.55
            camera move 0 -0.99 0
            camera look-at garden_butterfly
            wait 3
            screenshot 10-slanted
            camera lay-flat garden_butterfly 1.6
            expect-text Move the phone closer to the page
            wait 2.5
            screenshot 10-too-far
            camera lay-flat garden_butterfly 0.22
            expect-text Move the phone back: the whole page must fit
            wait 2.5
            screenshot 10-too-close
            camera lay-flat garden_butterfly 0.8
            expect-texel Wings 0.318 0.555 #dc2828 60 6
            camera lay-flat garden_butterfly 0.45
            expect-text The butterfly: hold the page still
            wait 1
            screenshot 11-butterfly
            quit
            """);
        run.AssertSucceeded();

        const string extracted = "[Info] EasyARExtractor : Handle texture extracted";
        Assert.True(run.Output.IndexOf(extracted, StringComparison.Ordinal) > run.Output.IndexOf("script: screenshot 10-too-close", StringComparison.Ordinal),
            "nothing is extracted from the slanted page, nor from the page filling less than 40 % or more than 80 % of the view");
        var shot = run.Screenshot("11-butterfly");
        foreach (var (name, what) in new[] { ("10-too-far", "closer"), ("10-too-close", "back") })
        {
            run.Expect(Pixels.Share(run.Screenshot(name), (48, 702, 444, 44), c => Math.Abs(c.R - 0x1F) < 14 && Math.Abs(c.G - 0x4D) < 14 && Math.Abs(c.B - 0x2B) < 14) > 0.6,
                $"no hint above the bar to move the phone {what}");
        }
        run.Expect(Pixels.Share(shot, (142, 355, 61, 61), IsRed) > 0.5, "the upper left wing shows the red paint");
        run.Expect(Pixels.Share(shot, (331, 355, 61, 61), IsBlue) > 0.5, "the upper right wing shows the blue paint");
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static bool IsRed(Color32 c) => c.R > 120 && c.R - c.G > 70 && c.R - c.B > 70;

    private static bool IsBlue(Color32 c) => c.B > 120 && c.B - c.R > 70;

    /// <summary>
    /// The spread between the strongest and weakest channel tells paint from paper: #dc2828 gives
    /// 180, #f0f3f3 only 3.
    /// </summary>
    private static bool IsColoured(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 80;
}
