using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor opens the tower book from the menu, the phone held over its first page, and points
/// the virtual phone at each of its pages in turn, from a hand's height in front of the page,
/// lifting the phone off between pages; the hint names each page as it is found. The AR view fits
/// between the opaque header and the bottom bar: a model held close is cut at their edges, and the
/// virtual phone's brush paints the page under the pointer.
/// </summary>
public sealed class TowerJourneyTests : IDisposable
{
    /// <summary>From the menu: the tower book downloaded and open on its first page, where the phone starts.</summary>
    private const string OpenTheBook = """
        wait 1
        click ostrel_tower
        expect-text ready to download
        click DownloadButton
        expect-scene loading_generic
        expect-scene ostrel_tower
        expect-text The tower: walk round it
        """;

    /// <summary>The left end of the reset button, clear of its text.</summary>
    private static readonly (int X, int Y, int Width, int Height) ResetButton = (100, 697, 20, 8);

    /// <summary>The coloured square of the brush badge along the bottom edge, clear of its edges.</summary>
    private static readonly (int X, int Y, int Width, int Height) BrushSquare = (22, 932, 16, 16);

    /// <summary>Under the bell tower's roof, where its bell swings from side to side.</summary>
    private static readonly (int X, int Y, int Width, int Height) BellSweep = (246, 403, 52, 42);

    /// <summary>The dot of the sound badge at the top right of the view.</summary>
    private static readonly (int X, int Y, int Width, int Height) SoundDot = (372, 137, 10, 10);

    /// <summary>What each screenshot shows: the share of a box (top-left pixels) whose colour passes a test.</summary>
    private static readonly Look[] Looks =
    [
        new("00-start", (252, 408, 46, 37), IsRoofRed, 0.6, 1, "the phone starts over the first page, its tower standing on it"),
        new("00-start", (0, 112, 540, 169), IsRoofRed, 0, 0.001, "the whole tower on its page, the view above the page clear"),
        new("00-start", (351, 350, 24, 15), IsGold, 0.5, 1, "the desk shows the page in its printed colours: the yellow sun of its art"),
        new("00-nothing-found", (0, 112, 540, 648), IsRoofRed, 0, 0.001, "no model while no page is in view"),
        new("00-nothing-found", ResetButton, IsButtonYellow, 0, 0.05, "the reset button only while something floats"),
        new("01-model", (243, 268, 54, 40), IsRoofRed, 0.6, 1, "the tower's red roof on its page"),
        new("01-model", (243, 504, 54, 68), IsStone, 0.4, 1, "its stone storeys below the open gallery"),
        new("01-model", (263, 377, 15, 22), IsGold, 0.3, 1, "its gold bell in the open belfry, as its page draws it"),
        new("02-model-gone", (243, 268, 54, 250), IsCameraImage, 0.95, 1, "the camera image where the tower stood"),
        new("02-model-gone", (440, 114, 80, 14), IsHeaderNavy, 0, 0.02, "the camera button inside the header, clear of the view"),
        new("01-brush", (70, 463, 15, 7), IsRoofRed, 0.8, 1, "the brush paints the page right under the pointer"),
        new("01-brush", BrushSquare, IsBrushRed, 0.9, 1, "the brush badge along the bottom edge shows the brush's red"),
        new("01-brush", (50, 928, 200, 24), IsWhite, 0.05, 1, "and names the brush and its keys"),
        new("01-brush-blue", BrushSquare, IsBrushBlue, 0.9, 1, "key 5 turns the badge's square blue"),
        new("02-model-gone", BrushSquare, IsBrushBlue, 0, 0.05, "no brush badge once the brush is off"),
        new("01-close-up", (0, 113, 540, 5), IsRoofRed, 0.3, 1, "held close, the roof reaches the top of the view"),
        new("01-close-up", (0, 100, 540, 12), IsHeaderNavy, 0.99, 1, "and stops at the header's edge: none of it under the header"),
        new("01-close-up", (0, 0, 130, 112), IsHeaderNavy, 0.99, 1, "the header opaque beside the title"),
        new("01-close-up", (0, 754, 540, 5), IsStone, 0.2, 1, "the storeys reach the bottom of the view"),
        new("01-close-up", (0, 761, 540, 20), IsHeaderNavy, 0.99, 1, "and stop at the bottom bar: none of it under the bar above the button"),
        new("01-close-up", (0, 922, 540, 38), IsHeaderNavy, 0.99, 1, "nor below the button"),
        new("01-close-up", (0, 761, 68, 199), IsHeaderNavy, 0.99, 1, "nor beside it"),
        new("03-exploded", (276, 544, 24, 27), IsStone, 0.4, 1, "the base stays on the page"),
        new("03-exploded", (243, 206, 54, 27), IsRoofRed, 0.6, 1, "the spire high above it"),
        new("03-exploded", (256, 302, 27, 27), IsGold, 0.3, 1, "the gold bell in its open belfry, the spire lifted off it"),
        new("04-bell", (243, 268, 54, 40), IsRoofRed, 0.5, 1, "the bell tower's roof"),
        // The bell swings 18 degrees either way as it rings, so the box holds its whole sweep: the gold it shows there is
        // about the same at every point of the swing, where a box on its middle caught its dark inside at the ends.
        new("04-bell", BellSweep, IsGold, 0.4, 1, "its golden bell under the roof"),
        new("04-bell", SoundDot, IsSoundDot, 0.9, 1, "the sound badge's dot while the chime plays"),
        new("04-bell", (390, 132, 130, 20), IsWhite, 0.05, 1, "and its words"),
        new("05-balloon", SoundDot, IsSoundDot, 0, 0.05, "no sound badge once the bell's page is gone"),
        new("05-balloon", (330, 274, 81, 81), IsBalloon, 0.5, 1, "the balloon above its page"),
        new("05-balloon", (156, 544, 202, 34), IsCloud, 0.5, 1, "the clouds on the page"),
        new("06-balloon-floats", (297, 254, 74, 102), IsBalloon, 0.2, 1, "the balloon floating in view after its page is gone"),
        new("06-balloon-floats", (128, 530, 284, 54), IsCameraImage, 0.95, 1, "no clouds: they stayed with the page"),
        new("06-balloon-floats", ResetButton, IsButtonYellow, 0.9, 1, "the reset button"),
        new("07-balloon-put-back", (290, 240, 94, 162), IsCameraImage, 0.95, 1, "no balloon: it went back to its page, out of view"),
        new("07-balloon-put-back", ResetButton, IsButtonYellow, 0, 0.05, "no reset button"),
        new("08-balloon-on-its-page", (330, 274, 81, 81), IsBalloon, 0.5, 1, "the balloon on its page again"),
    ];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both rows of the theory get
    /// their own folder too. The scripts rely on that: they expect the book to be "ready to
    /// download", which a folder kept from an earlier run could spoil.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-tower-journey-").FullName;

    [DisplayFact]
    public async Task Each_page_of_the_tower_book_shows_its_model_and_the_balloon_floats_on_after_its_page_until_it_is_put_back()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            wait 1
            screenshot 00-start
            {CameraMoves.LiftAway()}
            screenshot 00-nothing-found
            {CameraMoves.LookAt("tower_model")}
            expect-text The tower: walk round it
            wait 1
            screenshot 01-model
            key P
            tap 78 467
            wait 0.3
            screenshot 01-brush
            key Alpha5
            wait 0.2
            screenshot 01-brush-blue
            key P
            {CameraMoves.LiftAway()}
            {CameraMoves.LookAt("tower_model", 0.12f, 0.2f)}
            expect-text The tower: walk round it
            wait 1
            screenshot 01-close-up
            {CameraMoves.LiftAway()}
            screenshot 02-model-gone
            {CameraMoves.LookAt("tower_explode", 0.3f, 0.42f)}
            expect-text The tower comes apart
            wait 2.6
            screenshot 03-exploded
            {CameraMoves.LiftAway()}
            {CameraMoves.LookAt("tower_sound")}
            expect-text The bell tower
            expect-text Sound playing
            wait 1
            screenshot 04-bell
            {CameraMoves.LiftAway()}
            {CameraMoves.LookAt("tower_float")}
            expect-text the balloon stays
            wait 1
            screenshot 05-balloon
            {CameraMoves.LiftAway()}
            wait 0.5
            screenshot 06-balloon-floats
            click ResetButton
            wait 0.3
            screenshot 07-balloon-put-back
            {CameraMoves.LookAt("tower_float")}
            wait 1.5
            screenshot 08-balloon-on-its-page
            click HomeButton
            expect-scene Menu0
            quit
            """, "--debug-log");
        run.AssertSucceeded();

        Assert.Contains("[Info] Trackable tower_sound found", run.Output, StringComparison.Ordinal);
        var shots = new Dictionary<string, Texture2D>();
        var wrong = Looks
            .Select(look => (look, share: Pixels.Share(shots.TryGetValue(look.Shot, out var shot) ? shot : shots[look.Shot] = run.Screenshot(look.Shot), look.Box, look.Test)))
            .Where(l => l.share < l.look.Least || l.share > l.look.Most)
            .Select(l => $"{l.look.Shot}: {l.look.What} ({l.share:P0} of the box)")
            .ToList();
        run.Expect(wrong.Count == 0, string.Join("\n", wrong));
    }

    [DisplayTheory]
    [InlineData("ostrel_tower", "webcam:7", "#14304A")]
    [InlineData("ostrel_tower", "file:/nowhere/pages.avi", "#14304A")]
    [InlineData("ostrel_clr_garden", "webcam:7", "#1F4D2B")]
    public async Task Without_a_camera_picture_the_book_says_so_and_the_way_back_stays(string book, string camera, string backdrop)
    {
        var run = await AppProcess.RunAsync(_data, $"""
            wait 1
            click {book}
            expect-text ready to download
            click DownloadButton
            expect-scene {book}
            expect-text No camera picture
            expect-text go back to the menu
            expect-text The camera could not be opened
            expect-text Trailbook could not use a camera
            screenshot 00-no-camera
            click HomeButton
            expect-scene Menu0
            quit
            """, "--camera", camera);
        run.AssertSucceeded();
        // The device's own words (its index, the file's path) go to the log, not on screen.
        run.Expect(run.Output.Contains("AR camera: cannot open", StringComparison.Ordinal), "the log does not say which camera failed");
        var shot = run.Screenshot("00-no-camera");
        Pixels.Near(shot, 40, 300, backdrop);
        Pixels.Near(shot, 500, 700, backdrop);
    }

    /// <summary>
    /// Each page, a dab painted on a part as it is drawn there, and where that part's texture coordinates put the dab in its
    /// model's texture (the page's colouring region, measured from the page art: u across, v up from the region's bottom).
    /// The paint mixes with the print as a crayon does, so the red on the stone and on the gold bell reads a deep red, and
    /// black on the red balloon black.
    /// </summary>
    private static readonly (string Page, string Paint, string Texel)[] PaintedParts =
    [
        ("tower_model", "0.4994 0.6843 0.03 red", "Tower/Hall 0.5 0.278 #a01c1c 50"),
        ("tower_explode", "0.4994 0.7100 0.03 red", "ExplodingTower/Hall 0.5 0.273 #a01c1c 50"),
        ("tower_sound", "0.4994 0.5350 0.025 red", "BellTower/Bell 0.5 0.569 #a01c1c 50"),
        ("tower_float", "0.1814 0.4936 0.04 black", "Balloon/Body 0.5 0.639 #141414 40"),
    ];

    /// <summary>Where the tower's hall stands on screen with the phone held in front of the first page.</summary>
    private static readonly (int X, int Y, int Width, int Height) Hall = (259, 515, 20, 16);

    [DisplayFact]
    public async Task Every_page_s_model_takes_the_colours_painted_on_its_part_of_the_page()
    {
        var pages = string.Join("\n", PaintedParts.Select(part => $"""
            {CameraMoves.LookAt(part.Page)}
            wait 1
            screenshot {part.Page}-before
            paint {part.Page} {part.Paint}
            expect-texel {part.Texel} 3
            wait 0.3
            screenshot {part.Page}-painted
            {CameraMoves.LiftAway()}
            """));
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            {pages}
            quit
            """);
        run.AssertSucceeded();

        run.Expect(Pixels.Share(run.Screenshot("tower_model-before"), Hall, IsPaintRed) == 0, "the model's hall is not red before the page is painted");
        run.Expect(Pixels.Share(run.Screenshot("tower_model-painted"), Hall, IsPaintRed) > 0.5, "the model's hall wears the red painted on the hall of the page");
    }

    /// <summary>
    /// The colouring buttons of the garden book on the tower's pages: frozen, the model keeps its colours while the page
    /// is painted; unfrozen, it takes them; Save keeps the page's colours as a picture and says where it went.
    /// </summary>
    [DisplayFact]
    public async Task Freeze_holds_the_model_s_colours_Unfreeze_lets_the_paint_through_and_Save_says_where_the_picture_went()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            {CameraMoves.LookAt("tower_model")}
            wait 1
            click FreezeButton
            expect-text Colours frozen: the model keeps them while you move
            paint tower_model {PaintedParts[0].Paint}
            wait 1
            screenshot frozen-painted
            click UnfreezeButton
            expect-text The model follows the page's colours again
            expect-texel {PaintedParts[0].Texel} 3
            wait 0.3
            screenshot unfrozen
            wait 2
            click SaveButton
            expect-text Picture saved in
            screenshot saved
            quit
            """);
        run.AssertSucceeded();

        run.Expect(Pixels.Share(run.Screenshot("frozen-painted"), Hall, IsPaintRed) == 0, "the frozen model's hall took the red painted on the page");
        run.Expect(Pixels.Share(run.Screenshot("unfrozen"), Hall, IsPaintRed) > 0.5, "the unfrozen model's hall does not wear the red painted on the page");
        var pictures = Directory.GetFiles(_data, "*.png", SearchOption.AllDirectories).Where(f => f.Contains("RegionCapture", StringComparison.Ordinal)).ToList();
        run.Expect(pictures.Count == 1, $"{pictures.Count} pictures saved in RegionCapture");
    }

    /// <summary>
    /// Runs after each case, passed or failed; a folder with content can only be deleted
    /// recursively.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>The phone held in front of a page: above it and back towards the visitor, aimed at its centre.</summary>
    private sealed record Look(string Shot, (int X, int Y, int Width, int Height) Box, Func<Color32, bool> Test, double Least, double Most, string What);

    /// <summary>
    /// Red must lead both other channels by more than 70, so gold such as (240, 190, 40) fails with
    /// a lead of 50 over green.
    /// </summary>
    private static bool IsRoofRed(Color32 c) => c.R > 120 && c.R - c.G > 70 && c.R - c.B > 70;

    private static bool IsPaintRed(Color32 c) => c.R > 90 && c.R > 3 * c.G && c.R > 3 * c.B;

    private static bool IsStone(Color32 c) => c.R - c.B is > 30 and < 90 && c.G > 90 && c.R > c.G && c.G > c.B;

    private static bool IsGold(Color32 c) => c.R > 170 && c.G > 120 && c.B < 90;

    /// <summary>Its red gores in light or shade, or its cream ones in light.</summary>
    private static bool IsBalloon(Color32 c) => (c.R > 70 && c.R > 1.8 * c.G && c.R > 1.8 * c.B) || (c.R > 200 && c.G > 190 && c.B > 170 && c.R - c.B > 8);

    /// <summary>
    /// Also accepts bright cream such as (230, 215, 205), which IsBalloon passes too; the position
    /// of the box, not the colour, tells clouds from balloon.
    /// </summary>
    private static bool IsCloud(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    private static bool IsHeaderNavy(Color32 c) => c.R < 40 && c.G is > 30 and < 70 && c.B is > 55 and < 95;

    private static bool IsBrushRed(Color32 c) => Near(c, 220, 40, 40);

    private static bool IsBrushBlue(Color32 c) => Near(c, 40, 90, 210);

    private static bool IsSoundDot(Color32 c) => Near(c, 0xE9, 0xC4, 0x6A);

    private static bool IsWhite(Color32 c) => c.R > 230 && c.G > 230 && c.B > 230;

    private static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40;

    /// <summary>
    /// Narrower than IsGold: whatever passes here is gold as well, while (200, 150, 40) is gold
    /// only.
    /// </summary>
    private static bool IsButtonYellow(Color32 c) => c.R > 220 && c.G > 170 && c.B < 90;

    /// <summary>The virtual camera's picture of the desk, the grey printed page and the wall: no model colour.</summary>
    private static bool IsCameraImage(Color32 c) => !IsRoofRed(c) && !IsGold(c) && !IsButtonYellow(c) && Math.Abs(c.R - c.B) < 70;
}
