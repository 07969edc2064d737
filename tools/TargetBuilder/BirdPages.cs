/*
 * Paints three pages with the paper, scenery and file writing of SamplePages. Write gives each
 * page a file name, a grain seed and an action that runs the page's own draw method and then
 * TitleBand, so border and title lie over the picture. Later strokes cover earlier ones, which
 * makes the order of calls inside each draw method part of the picture. Coordinates are literal
 * pixels on a page of SamplePages.Width by SamplePages.Height.
 */
using OpenCvSharp;

namespace Trailbook.Tools.TargetBuilder;

/// <summary>
/// The birds book's three printed pages, drawn from code on the sample pages' grained paper: the nest
/// box on its tree, swallows crossing the sky (where the film plays) and the robin on its branch,
/// each under a feathered title band.
/// </summary>
internal static class BirdPages
{
    /// <summary>
    /// OpenCV reads these colours as blue, green, red: Breast, with 235 last, is therefore orange
    /// and not blue.
    /// </summary>
    private static readonly Scalar Ink = new(40, 35, 35);
    private static readonly Scalar Wood = new(60, 105, 155);
    private static readonly Scalar WoodDark = new(35, 70, 110);
    private static readonly Scalar Breast = new(40, 115, 235);
    private static readonly Scalar Band = new(215, 235, 225);
    private static readonly Scalar Feather = new(70, 120, 60);
    private static readonly Scalar Egg = new(230, 200, 140);

    public static IEnumerable<string> Write(string folder)
    {
        var pages = new (string File, string Title, int Number, Action<Mat> Draw)[]
        {
            ("birds_nest.png", "The Nest Box", 1, DrawNest),
            ("birds_film.png", "The Swallow's Flight", 2, DrawFilm),
            ("birds_robin.png", "Meet the Robin", 3, DrawRobin),
        };
        // The seeds come to 64, 117 and 170, so each page gets a different grain. Nothing is drawn
        // until the caller enumerates the result.
        return SamplePages.WritePages(folder, pages.Select(p => (p.File, p.Number * 53 + 11, (Action<Mat>)(page =>
        {
            p.Draw(page);
            TitleBand(page, p.Title, p.Number);
        }))));
    }

    private static void TitleBand(Mat page, string title, int number)
    {
        var width = page.Width;
        Cv2.Rectangle(page, new Rect(20, 20, width - 40, page.Height - 40), Feather, 6, LineTypes.AntiAlias);
        // Stepping by 46 makes x % 92 alternate between 50 and 4 (x = 50, 96, 142, 188), so the
        // colours take turns, and the bottom row has them swapped. Another start or step needs
        // another test value.
        for (var x = 50; x < width - 40; x += 46)
        {
            Quill(page, new Point(x, 34), x % 92 == 4 ? Breast : Feather);
            Quill(page, new Point(x, page.Height - 34), x % 92 == 4 ? Feather : Breast);
        }
        Cv2.Rectangle(page, new Rect(60, 70, width - 120, 125), Band, -1);
        Cv2.Rectangle(page, new Rect(60, 70, width - 120, 125), Ink, 2, LineTypes.AntiAlias);
        SamplePages.Centred(page, "BIRDS OF OSTREL", 108, HersheyFonts.HersheyTriplex, 1.0, Feather, 2);
        SamplePages.Centred(page, title, 170, HersheyFonts.HersheyComplex, 1.5, Ink, 3);
        SamplePages.Centred(page, $"page {number} of 3", page.Height - 70, HersheyFonts.HersheyScriptComplex, 0.9, Ink, 2);
    }

    /// <summary>
    /// The line runs 18 across and 8 down from the centre, about 24 degrees, and so follows the
    /// long axis of the ellipse tilted by 25.
    /// </summary>
    private static void Quill(Mat page, Point at, Scalar colour)
    {
        Cv2.Ellipse(page, at, new Size(18, 7), 25, 0, 360, colour, -1, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(at.X - 18, at.Y - 8), new Point(at.X + 18, at.Y + 8), Ink, 1, LineTypes.AntiAlias);
    }

    private static void DrawNest(Mat page)
    {
        SamplePages.CloudAt(page, new Point(640, 290), 0.9);
        SamplePages.Hills(page);
        // The post goes down before the box, which spans y 520 to 780 and so hides the post's top
        // 20 pixels. Both are centred on x = 415, as are the roof's peak and the entrance hole.
        Cv2.Rectangle(page, new Rect(380, 760, 70, 280), WoodDark, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(380, 760, 70, 280), Ink, 2, LineTypes.AntiAlias);
        SamplePages.Tree(page, new Point(160, 960), 1.2);
        var box = new Rect(300, 520, 230, 260);
        Cv2.Rectangle(page, box, Wood, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, box, Ink, 3, LineTypes.AntiAlias);
        Cv2.FillConvexPoly(page, [new Point(280, 530), new Point(415, 430), new Point(550, 530)], WoodDark, LineTypes.AntiAlias);
        Cv2.Polylines(page, [[new Point(280, 530), new Point(415, 430), new Point(550, 530)]], true, Ink, 3, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(415, 610), 36, Ink, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(405, 680, 20, 40), WoodDark, -1);
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at (250, 900), (415, 930) and (580, 900), with tilts of 10, 0 and -10
            // degrees; the middle egg covers part of the post.
            var egg = new Point(250 + i * 165, 900 + (i % 2) * 30);
            Cv2.Ellipse(page, egg, new Size(34, 46), 10 - i * 10, 0, 360, Egg, -1, LineTypes.AntiAlias);
            Cv2.Ellipse(page, egg, new Size(34, 46), 10 - i * 10, 0, 360, Ink, 2, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(egg.X - 10, egg.Y - 12), 5, new Scalar(150, 120, 80), -1, LineTypes.AntiAlias);
        }
        Swallow(page, new Point(620, 480), 0.8);
    }

    private static void DrawFilm(Mat page)
    {
        SamplePages.CloudAt(page, new Point(190, 300), 1.1);
        SamplePages.CloudAt(page, new Point(620, 420), 0.8);
        SamplePages.Hills(page);
        // The fixed seed repeats the same flock on each run. Each bird takes x, y and scale from
        // the sequence in that order, so an added or reordered draw moves the birds that follow.
        var random = new Random(7);
        for (var i = 0; i < 9; i++)
        {
            // Scales run from 0.6 to just under 1.3, so a wing reaches at most 91 pixels from a
            // centre between x = 120 and 679 and stays on the page.
            Swallow(page, new Point(120 + random.Next(0, 560), 330 + random.Next(0, 560)), 0.6 + random.NextDouble() * 0.7);
        }
        SamplePages.Centred(page, "watch them cross the sky", 960, HersheyFonts.HersheyScriptComplex, 1.1, Ink, 2);
    }

    private static void DrawRobin(Mat page)
    {
        SamplePages.Hills(page);
        // The branch comes first so that the bird covers it. Its centre line is near y = 790 at x
        // = 410, just where the body ellipse ends (620 + 170), so moving one means moving the
        // other.
        Cv2.Line(page, new Point(90, 820), new Point(740, 760), WoodDark, 22, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(560, 775), new Point(690, 690), WoodDark, 10, LineTypes.AntiAlias);
        foreach (var (x, y) in new[] { (690, 690), (150, 810), (700, 765) })
        {
            Cv2.Ellipse(page, new Point(x, y - 20), new Size(30, 14), -30, 0, 360, new Scalar(70, 150, 80), -1, LineTypes.AntiAlias);
        }
        var brown = new Scalar(50, 90, 135);
        Cv2.Ellipse(page, new Point(410, 620), new Size(150, 170), 0, 0, 360, brown, -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(395, 650), new Size(100, 120), 0, 0, 360, Breast, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(400, 420), 95, brown, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(365, 400), 14, Ink, -1, LineTypes.AntiAlias);
        Cv2.FillConvexPoly(page, [new Point(300, 430), new Point(230, 450), new Point(305, 465)], new Scalar(40, 190, 240), LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(500, 620), new Size(60, 130), 20, 0, 360, new Scalar(40, 70, 105), -1, LineTypes.AntiAlias);
        Cv2.FillConvexPoly(page, [new Point(520, 740), new Point(640, 860), new Point(590, 880), new Point(490, 770)], brown, LineTypes.AntiAlias);
        foreach (var (text, x, y) in new[] { ("beak", 120, 470), ("breast", 120, 700), ("wing", 600, 560), ("tail", 640, 930) })
        {
            Cv2.PutText(page, text, new Point(x, y), HersheyFonts.HersheySimplex, 0.9, Ink, 2, LineTypes.AntiAlias);
        }
    }

    private static void Swallow(Mat page, Point at, double scale)
    {
        // Offsets are scaled and rounded one by one, while the anchor point stays unscaled, so a
        // bird grows around its given position.
        int S(double v) => (int)Math.Round(v * scale);
        var body = new[] { new Point(at.X - S(70), at.Y - S(30)), new Point(at.X, at.Y), new Point(at.X + S(70), at.Y - S(30)), new Point(at.X + S(10), at.Y + S(12)), new Point(at.X + S(14), at.Y + S(50)), new Point(at.X, at.Y + S(30)), new Point(at.X - S(14), at.Y + S(50)), new Point(at.X - S(10), at.Y + S(12)) };
        // The outline is notched between the wings and again at the forked tail, so it needs
        // FillPoly; FillConvexPoly expects a convex shape.
        Cv2.FillPoly(page, [body], new Scalar(90, 40, 30), LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(at.X, at.Y - S(4)), Math.Max(2, S(8)), new Scalar(60, 60, 200), -1, LineTypes.AntiAlias);
    }
}
