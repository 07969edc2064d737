using OpenCvSharp;

namespace Trailbook.Tools.TargetBuilder;

/// <summary>
/// The colouring book's two printed pages, drawn from code. Page 1 holds a framed white region of line
/// art to colour (its model wears the region); grain, title and printed marks lie outside it so that the
/// page is found however it is coloured. Page 2 is line art over the whole page for the whole-page
/// texture, on a light grain. Region and drawing coordinates are the ones the garden models' UVs use.
/// </summary>
internal static class ColouringPages
{
    /// <summary>The colouring region of page 1 in page pixels (top-left origin).</summary>
    public static readonly Rect Region = new(94, 250, 640, 480);

    private static readonly Scalar Ink = new(35, 35, 35);
    private static readonly Scalar Leaf = new(70, 150, 80);
    private static readonly Scalar Berry = new(60, 60, 200);
    private static readonly Scalar Gold = new(40, 190, 240);
    private static readonly Scalar Sky = new(220, 160, 90);

    public static IEnumerable<string> Write(string folder) =>
        SamplePages.WritePages(folder, new (string File, Action<Mat> Draw)[] { ("garden_flower.png", DrawFlowerPage), ("garden_butterfly.png", DrawButterflyPage) }
            .Select(p => (p.File, p.File.Length * 97, p.Draw)));

    private static void DrawFlowerPage(Mat page)
    {
        Title(page, "The Flower", 1);
        var r = Region;
        Cv2.Rectangle(page, new Rect(r.X - 14, r.Y - 14, r.Width + 28, r.Height + 28), Leaf, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(r.X - 14, r.Y - 14, r.Width + 28, r.Height + 28), Ink, 3, LineTypes.AntiAlias);
        Cv2.Rectangle(page, r, Scalar.All(255), -1);
        Cv2.Rectangle(page, r, Ink, 3, LineTypes.AntiAlias);
        Point At(int x, int y) => new(r.X + x, r.Y + y);

        // The sun, its rays, a cloud.
        Cv2.Circle(page, At(540, 95), 50, Ink, 3, LineTypes.AntiAlias);
        for (var ray = 0; ray < 10; ray++)
        {
            var a = ray * Math.PI / 5;
            Cv2.Line(page, At(540 + (int)(64 * Math.Cos(a)), 95 + (int)(64 * Math.Sin(a))), At(540 + (int)(86 * Math.Cos(a)), 95 + (int)(86 * Math.Sin(a))), Ink, 3, LineTypes.AntiAlias);
        }
        foreach (var (x, y, radius) in new[] { (60, 70, 26), (95, 55, 32), (132, 70, 24) })
        {
            Cv2.Ellipse(page, At(x, y), new Size(radius, radius - 4), 0, 160, 380, Ink, 3, LineTypes.AntiAlias);
        }
        Cv2.Line(page, At(36, 82), At(156, 82), Ink, 3, LineTypes.AntiAlias);

        // The flower: six petals round a centre on a stem with two leaves.
        for (var petal = 0; petal < 6; petal++)
        {
            var a = petal * 60 - 90;
            var rad = a * Math.PI / 180;
            Cv2.Ellipse(page, At(240 + (int)(80 * Math.Cos(rad)), 170 + (int)(80 * Math.Sin(rad))), new Size(46, 28), a, 0, 360, Ink, 3, LineTypes.AntiAlias);
        }
        Cv2.Circle(page, At(240, 170), 36, Scalar.All(255), -1, LineTypes.AntiAlias);
        Cv2.Circle(page, At(240, 170), 36, Ink, 3, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(r.X + 231, r.Y + 294, 18, 126), Ink, 3, LineTypes.AntiAlias);
        Cv2.Ellipse(page, At(180, 330), new Size(52, 22), -30, 0, 360, Ink, 3, LineTypes.AntiAlias);
        Cv2.Ellipse(page, At(300, 300), new Size(52, 22), 30, 0, 360, Ink, 3, LineTypes.AntiAlias);

        // A butterfly resting on the right, and the ground with grass.
        foreach (var (x, y, w, h) in new[] { (455, 270, 34, 44), (525, 270, 34, 44), (462, 330, 26, 30), (518, 330, 26, 30) })
        {
            Cv2.Ellipse(page, At(x, y), new Size(w, h), 0, 0, 360, Ink, 3, LineTypes.AntiAlias);
        }
        Cv2.Ellipse(page, At(490, 300), new Size(8, 48), 0, 0, 360, Ink, 3, LineTypes.AntiAlias);
        Cv2.Line(page, At(0, 420), At(640, 420), Ink, 3, LineTypes.AntiAlias);
        for (var x = 12; x < 640; x += 26)
        {
            Cv2.Line(page, At(x, 420), At(x + 7, 400), Ink, 2, LineTypes.AntiAlias);
        }

        Marks(page, r.Y + r.Height + 40);
        SamplePages.Centred(page, "colour inside the frame, then look at the page", r.Y + r.Height + 230, HersheyFonts.HersheyComplex, 0.8, Ink, 2);
    }

    private static void DrawButterflyPage(Mat page)
    {
        Title(page, "The Butterfly", 2);
        var centre = new Point(SamplePages.Width / 2, 640);
        foreach (var (dx, dy, w, h, angle) in new[] { (-150, -120, 140, 170, -20), (150, -120, 140, 170, 20), (-120, 160, 100, 120, 25), (120, 160, 100, 120, -25) })
        {
            var wing = new Point(centre.X + dx, centre.Y + dy);
            Cv2.Ellipse(page, wing, new Size(w, h), angle, 0, 360, Scalar.All(255), -1, LineTypes.AntiAlias);
            Cv2.Ellipse(page, wing, new Size(w, h), angle, 0, 360, Ink, 4, LineTypes.AntiAlias);
            Cv2.Circle(page, wing, w / 3, Ink, 3, LineTypes.AntiAlias);
        }
        Cv2.Ellipse(page, centre, new Size(22, 230), 0, 0, 360, new Scalar(50, 60, 80), -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, centre, new Size(22, 230), 0, 0, 360, Ink, 3, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(centre.X - 6, centre.Y - 225), new Point(centre.X - 60, centre.Y - 310), Ink, 4, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(centre.X + 6, centre.Y - 225), new Point(centre.X + 60, centre.Y - 310), Ink, 4, LineTypes.AntiAlias);
        Marks(page, 960);
    }

    private static void Title(Mat page, string title, int number)
    {
        Cv2.Rectangle(page, new Rect(24, 24, SamplePages.Width - 48, SamplePages.Height - 48), Ink, 4, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(60, 50, SamplePages.Width - 120, 130), new Scalar(235, 245, 240), -1);
        Cv2.Rectangle(page, new Rect(60, 50, SamplePages.Width - 120, 130), Ink, 2, LineTypes.AntiAlias);
        SamplePages.Centred(page, "COLOUR THE GARDEN", 92, HersheyFonts.HersheyTriplex, 1.0, Leaf, 2);
        SamplePages.Centred(page, title, 158, HersheyFonts.HersheyComplex, 1.5, Ink, 3);
        SamplePages.Centred(page, $"page {number} of 2", SamplePages.Height - 52, HersheyFonts.HersheyScriptComplex, 0.9, Ink, 2);
        SamplePages.CornerStuds(page, Berry, Gold, Ink);
    }

    /// <summary>A printed border of small coloured flowers and leaves: texture for the tracker that colouring never covers.</summary>
    private static void Marks(Mat page, int top)
    {
        var random = new Random(top);
        for (var i = 0; i < 11; i++)
        {
            var at = new Point(80 + i * 67 + random.Next(-8, 9), top + 40 + random.Next(-14, 15));
            var colour = (i % 3) switch { 0 => Berry, 1 => Gold, _ => Sky };
            for (var petal = 0; petal < 5; petal++)
            {
                var a = petal * 2 * Math.PI / 5 + i;
                Cv2.Circle(page, new Point(at.X + (int)(12 * Math.Cos(a)), at.Y + (int)(12 * Math.Sin(a))), 8, colour, -1, LineTypes.AntiAlias);
            }
            Cv2.Circle(page, at, 6, Ink, -1, LineTypes.AntiAlias);
            var leaf = new Point(at.X + 22, at.Y + 30 + random.Next(0, 12));
            Cv2.Ellipse(page, leaf, new Size(16, 7), 30 + random.Next(0, 90), 0, 360, Leaf, -1, LineTypes.AntiAlias);
        }
    }
}
