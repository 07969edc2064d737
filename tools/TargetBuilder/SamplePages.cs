/*
 * Draws each page into an OpenCV image and saves it as a PNG. Write pairs every page with its
 * drawing method, and WritePages makes the paper, runs the drawing and writes the file before
 * moving on to the next. Drawing is painter's work: later shapes cover earlier ones, so the order
 * of calls decides what stands in front, and the frame and title go on last. Scattered details
 * come from generators with fixed seeds, so a repeated run places them alike. Tower also returns
 * the heights of its storeys, which the callers use to place labels and sound waves. The paper,
 * text and corner helpers are shared with the colouring book's pages.
 */
using OpenCvSharp;

namespace Trailbook.Tools.TargetBuilder;

/// <summary>
/// The sample product's four printed pages, drawn from code so they can be made again: the Ostrel tower whole, taken
/// apart, ringing and floating, each with scenery, a title and a paper grain that gives the tracker texture everywhere.
/// </summary>
internal static class SamplePages
{
    /// <summary>
    /// Much of the scenery sits at absolute pixel positions chosen for this size, such as the hills
    /// centred near y 1130. Changing the size moves the frame and centred items but not those.
    /// </summary>
    public const int Width = 827;
    public const int Height = 1169;

    /// <summary>
    /// Colours are in OpenCV's blue, green, red order, so Roof with 60, 70, 175 is a red and Sun
    /// with 60, 200, 250 a yellow.
    /// </summary>
    private static readonly Scalar Ink = new(45, 40, 40);
    private static readonly Scalar Stone = new(150, 172, 196);
    private static readonly Scalar StoneDark = new(110, 132, 156);
    private static readonly Scalar Roof = new(60, 70, 175);
    private static readonly Scalar Glass = new(105, 65, 40);
    private static readonly Scalar Leaf = new(70, 150, 80);
    private static readonly Scalar LeafDark = new(50, 110, 60);
    private static readonly Scalar Sun = new(60, 200, 250);
    private static readonly Scalar Cloud = new(250, 248, 245);
    private static readonly Scalar Shade = new(70, 62, 58);
    private static readonly Scalar Timber = new(34, 59, 92);
    private static readonly Scalar BellGold = new(47, 174, 227);

    /// <summary>
    /// Nothing is drawn, and the folder is not created, until the caller enumerates the result.
    /// </summary>
    public static IEnumerable<string> Write(string folder)
    {
        var pages = new (string File, string Title, int Number, Action<Mat> Draw)[]
        {
            ("tower_model.png", "The Model", 1, DrawModel),
            ("tower_explode.png", "Exploded View", 2, DrawExploded),
            ("tower_sound.png", "Sounds of the Tower", 3, DrawSound),
            ("tower_float.png", "The Floating Tower", 4, DrawFloating),
        };
        // The page number is also the seed of the paper grain, so each page gets its own grain.
        // Frame runs after Draw because scenery such as the hills runs past the margins, and the
        // border must lie over it.
        return WritePages(folder, pages.Select(p => (p.File, p.Number, (Action<Mat>)(page =>
        {
            p.Draw(page);
            Frame(page, p.Title, p.Number);
        }))));
    }

    /// <summary>Draws each page on paper grained from its seed and writes it as a PNG into the folder, yielding the paths.</summary>
    internal static IEnumerable<string> WritePages(string folder, IEnumerable<(string File, int Seed, Action<Mat> Draw)> pages)
    {
        // As this is an iterator, the folder is made on the first step of the enumeration, not
        // when the method is called.
        Directory.CreateDirectory(folder);
        foreach (var (file, seed, draw) in pages)
        {
            // The image is released when the caller asks for the next path or stops enumerating,
            // so one page at a time is held in memory.
            using var page = Paper(seed);
            draw(page);
            var path = Path.Combine(folder, file);
            Cv2.ImWrite(path, page);
            yield return path;
        }
    }

    /// <summary>
    /// Makes a blank page whose grain depends on the seed alone. The caller owns the returned image
    /// and must dispose of it.
    /// </summary>
    internal static Mat Paper(int seed)
    {
        var page = new Mat(Height, Width, MatType.CV_8UC3);
        for (var y = 0; y < Height; y++)
        {
            // Sky fading into cream paper towards the ground.
            var t = Math.Clamp((y - 150) / 700.0, 0, 1);
            // The blend t is 0 down to row 150 and 1 from row 850. The colour goes from a pale
            // blue (250, 235, 215) to cream (225, 230, 245), and row 500 lies halfway.
            var colour = new Scalar(250 - 25 * t, 235 - 5 * t, 215 + 30 * t);
            Cv2.Line(page, new Point(0, y), new Point(Width - 1, y), colour);
        }
        // The grain is made at a third of the page size, 275 by 389, and enlarged below, so its
        // specks are some three pixels wide instead of single-pixel noise.
        using var grain = new Mat(Height / 3, Width / 3, MatType.CV_8UC3);
        using var large = new Mat();
        // The noise has mean 0 and deviation 14, but the image holds unsigned bytes, so negative
        // samples become 0 and about half the grain leaves the paper untouched. Page 1 seeds the
        // generator with 38.
        new RNG((ulong)seed * 31 + 7).Fill(grain, DistributionType.Normal, Scalar.All(0), Scalar.All(14));
        Cv2.Resize(grain, large, page.Size(), 0, 0, InterpolationFlags.Cubic);
        // Subtracting means that the grain can only darken the paper, and OpenCV stops at 0 rather
        // than wrapping round.
        Cv2.Subtract(page, large, page);
        return page;
    }

    /// <summary>
    /// Border, studs and title panel share one ink. The panel is filled before its text and hides
    /// whatever the page drew between y 60 and y 190, so scenery that matters must stay below that.
    /// </summary>
    private static void Frame(Mat page, string title, int number)
    {
        Cv2.Rectangle(page, new Rect(24, 24, Width - 48, Height - 48), Ink, 4, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(36, 36, Width - 72, Height - 72), Ink, 1, LineTypes.AntiAlias);
        CornerStuds(page, Roof, Sun, Ink);
        Cv2.Rectangle(page, new Rect(60, 60, Width - 120, 130), new Scalar(240, 246, 250), -1);
        Cv2.Rectangle(page, new Rect(60, 60, Width - 120, 130), Ink, 2, LineTypes.AntiAlias);
        Centred(page, "OSTREL TOWER", 100, HersheyFonts.HersheyTriplex, 1.0, Roof, 2);
        Centred(page, title, 165, HersheyFonts.HersheyComplex, 1.6, Ink, 3);
        Centred(page, $"page {number} of 4  -  colour me in!", Height - 62, HersheyFonts.HersheyScriptComplex, 0.9, Ink, 2);
    }

    /// <summary>A ringed stud in each corner of the frame.</summary>
    internal static void CornerStuds(Mat page, Scalar fill, Scalar centre, Scalar ink)
    {
        // The centres lie 36 pixels in from the edges, on the corners of Frame's thin inner line.
        // The fill comes first, then the ring, then the small centre, so that none is covered.
        foreach (var (x, y) in new[] { (36, 36), (Width - 36, 36), (Width - 36, Height - 36), (36, Height - 36) })
        {
            Cv2.Circle(page, new Point(x, y), 14, fill, -1, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(x, y), 14, ink, 2, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(x, y), 5, centre, -1, LineTypes.AntiAlias);
        }
    }

    /// <summary>
    /// Centres one line of text across the page, with its baseline at the given y. The text is
    /// measured with the same font, scale and thickness it is drawn with, or it would sit off
    /// centre. A text 327 pixels wide starts at x 250; one wider than the page starts at a negative
    /// x and loses both ends.
    /// </summary>
    internal static void Centred(Mat page, string text, int baseline, HersheyFonts font, double scale, Scalar colour, int thickness)
    {
        var size = Cv2.GetTextSize(text, font, scale, thickness, out _);
        Cv2.PutText(page, text, new Point((Width - size.Width) / 2, baseline), font, scale, colour, thickness, LineTypes.AntiAlias);
    }

    /// <summary>
    /// Works from back to front: sky, hills and trees, then the tower, then the path over the
    /// tower's foot.
    /// </summary>
    private static void DrawModel(Mat page)
    {
        SunWithRays(page, new Point(650, 300), 55);
        CloudAt(page, new Point(200, 280), 1.0);
        Hills(page);
        Tree(page, new Point(140, 930), 1.1);
        Tree(page, new Point(690, 950), 0.9);
        Tree(page, new Point(600, 980), 0.7);
        Tower(page, Width / 2, 1000, 0.85, 0, OpenStoreys);
        FootPath(page);
        // Scenery with details of its own, so the page has texture everywhere and little in common with the others.
        Kite(page, new Point(190, 470));
        // Birds and flowers have generators of their own, so changing the number of birds leaves
        // the flowers where they are.
        Birds(page, new Random(5), 7, new Rect(420, 220, 330, 200));
        Flowers(page, new Random(11), 26, 1010, 1075);
    }

    /// <summary>A kite on its string, its tail knotted with bows.</summary>
    private static void Kite(Mat page, Point centre)
    {
        // The corners run top, right, bottom, left. The fills, the two spars and the string below
        // rely on these indices.
        var kite = new[] { new Point(centre.X, centre.Y - 70), new Point(centre.X + 45, centre.Y - 5), new Point(centre.X, centre.Y + 60), new Point(centre.X - 45, centre.Y - 5) };
        Cv2.FillConvexPoly(page, [kite[0], kite[1], kite[2]], Roof, LineTypes.AntiAlias);
        Cv2.FillConvexPoly(page, [kite[0], kite[3], kite[2]], Sun, LineTypes.AntiAlias);
        Cv2.Polylines(page, [kite], true, Ink, 2, LineTypes.AntiAlias);
        Cv2.Line(page, kite[0], kite[2], Ink, 2, LineTypes.AntiAlias);
        Cv2.Line(page, kite[1], kite[3], Ink, 2, LineTypes.AntiAlias);
        // The tail starts at the kite's bottom corner, as i = 0 gives exactly that point. Each
        // further point goes 6 pixels down and 4.2 right, with a sine sway of up to 14.
        var tail = Enumerable.Range(0, 24).Select(i => new Point(centre.X + 6 * i * 0.7 + 14 * Math.Sin(i * 0.55), centre.Y + 60 + 6 * i)).ToArray();
        Cv2.Polylines(page, [tail], false, Ink, 2, LineTypes.AntiAlias);
        // Bows sit on points 4, 9, 14 and 19. The odd step makes i alternate between even and odd,
        // which is what alternates the two colours.
        for (var i = 4; i < tail.Length; i += 5)
        {
            var bow = tail[i];
            var colour = i % 2 == 0 ? Leaf : Glass;
            Cv2.FillConvexPoly(page, [bow, new Point(bow.X - 13, bow.Y - 8), new Point(bow.X - 13, bow.Y + 8)], colour, LineTypes.AntiAlias);
            Cv2.FillConvexPoly(page, [bow, new Point(bow.X + 13, bow.Y - 8), new Point(bow.X + 13, bow.Y + 8)], colour, LineTypes.AntiAlias);
        }
        // The hand is a fixed place on the page, so moving the kite changes the length and slope
        // of its string.
        var hand = new Point(90, 1060);
        Cv2.Line(page, kite[2], hand, Ink, 1, LineTypes.AntiAlias);
    }

    /// <summary>Birds in flight, each a pair of wing strokes of its own size and tilt.</summary>
    private static void Birds(Mat page, Random random, int count, Rect area)
    {
        // Each bird takes five random numbers in a fixed order, so adding or removing a draw moves
        // the birds after it.
        for (var i = 0; i < count; i++)
        {
            var at = new Point(random.Next(area.Left, area.Right), random.Next(area.Top, area.Bottom));
            var span = random.Next(9, 20);
            var tilt = random.Next(-25, 26);
            // With y pointing down, angles 200 to 340 are the upper part of the ellipse, so each
            // wing arches upwards.
            Cv2.Ellipse(page, at, new Size(span, span * 0.6), tilt, 200, 340, Ink, 2, LineTypes.AntiAlias);
            // The second wing's centre lies two half-widths along the tilt, so the wings almost
            // touch. With span 10 and no tilt, the first ends about 9.4 pixels right of its centre
            // and the second begins at about 10.6.
            Cv2.Ellipse(page, new Point(at.X + 2 * span * Math.Cos(tilt * Math.PI / 180), at.Y + 2 * span * Math.Sin(tilt * Math.PI / 180)), new Size(span, span * 0.6), tilt, 200, 340, Ink, 2, LineTypes.AntiAlias);
        }
    }

    /// <summary>Flowers dotted over the hills, petals of one colour round a yellow heart.</summary>
    private static void Flowers(Mat page, Random random, int count, int top, int bottom)
    {
        Scalar[] petals = [Roof, Cloud, Glass, new Scalar(180, 110, 200)];
        for (var i = 0; i < count; i++)
        {
            var at = new Point(random.Next(60, Width - 60), random.Next(top, bottom));
            // Keeps the middle clear for the tower and path: with the centre at 413, x from 274 to
            // 552 is skipped. Skipped flowers are not replaced, so count is an upper limit.
            if (Math.Abs(at.X - Width / 2) < 140)
            {
                continue;
            }
            var colour = petals[random.Next(petals.Length)];
            var size = random.Next(5, 9);
            for (var petal = 0; petal < 5; petal++)
            {
                // Adding i radians turns each flower differently, so they don't look stamped.
                var a = petal * 2 * Math.PI / 5 + i;
                Cv2.Circle(page, new Point(at.X + size * Math.Cos(a), at.Y + size * Math.Sin(a)), size - 1, colour, -1, LineTypes.AntiAlias);
            }
            // Drawn last, so the heart covers the place where the petals meet. Its radius runs
            // from 3 for size 5 to 5 for size 8.
            Cv2.Circle(page, at, size / 2 + 1, Sun, -1, LineTypes.AntiAlias);
        }
    }

    private static void DrawExploded(Mat page)
    {
        Hills(page);
        // The heights come back from the ground up, four storeys and then the roof, which is the
        // order of the five labels below. A change to the number of storeys needs a matching
        // change there.
        var middles = Tower(page, Width / 2, 1040, 0.72, 38, OpenStoreys);
        string[] labels = ["base", "hall", "gallery", "bell", "spire"];
        for (var i = 0; i < labels.Length; i++)
        {
            // The label's baseline lies 45 below the storey's middle, so the numbered disc drawn
            // at y - 45 is level with that middle. For the base, the middle is 986 and y is 1031.
            var y = middles[i] + 45;
            var left = i % 2 == 0;
            // Even indices go left and odd ones right, which keeps neighbouring labels apart.
            var x = left ? 120 : Width - 190;
            var towardTower = new Point(Width / 2 + (left ? -90 : 90), y - 40);
            // Disc and label share a column 60 pixels wide starting at x. The line leaves from the
            // column's side facing the tower, 6 pixels clear of the disc's edge.
            DashedLine(page, new Point(x + (left ? 60 : 0), y - 45), towardTower);
            Cv2.Circle(page, new Point(x + 30, y - 45), 24, Cloud, -1, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(x + 30, y - 45), 24, Ink, 2, LineTypes.AntiAlias);
            Cv2.PutText(page, $"{i + 1}", new Point(x + 20, y - 33), HersheyFonts.HersheyDuplex, 1.0, Roof, 2, LineTypes.AntiAlias);
            Cv2.PutText(page, labels[i], new Point(x, y), HersheyFonts.HersheySimplex, 0.7, Ink, 2, LineTypes.AntiAlias);
        }
        // The last argument makes the arrowhead a fifth of the arrow's length, 32 of 160 pixels.
        Cv2.ArrowedLine(page, new Point(120, 420), new Point(120, 260), Roof, 4, LineTypes.AntiAlias, 0, 0.2);
        Cv2.ArrowedLine(page, new Point(Width - 120, 420), new Point(Width - 120, 260), Roof, 4, LineTypes.AntiAlias, 0, 0.2);
    }

    private static void DrawSound(Mat page)
    {
        Hills(page);
        Tree(page, new Point(130, 960), 0.9);
        // This draws the tower as well as measuring it. Index 2 is the belfry, the third of the
        // bell tower's storeys, so the sound waves centre on the bell's storey; another order of
        // storeys needs another index.
        var bell = new Point(Width / 2, Tower(page, Width / 2, 1000, 0.85, 0, BellTowerStoreys)[2]);
        // Five waves, with radii 90 to 330. Each has an arc of 120 degrees on either side, which
        // leaves the tower clear above and below the bell.
        for (var r = 90; r <= 330; r += 60)
        {
            Cv2.Ellipse(page, bell, new Size(r, r), 0, -60, 60, Roof, 3, LineTypes.AntiAlias);
            Cv2.Ellipse(page, bell, new Size(r, r), 0, 120, 240, Roof, 3, LineTypes.AntiAlias);
        }
        var random = new Random(3);
        for (var i = 0; i < 9; i++)
        {
            // The x, the y and the choice of single or paired note are drawn from the generator in
            // that order. Notes come last, so they may lie over the tower and waves.
            Note(page, new Point(random.Next(80, Width - 120), random.Next(240, 700)), random.Next(2) == 0);
        }
    }

    private static void DrawFloating(Mat page)
    {
        SunWithRays(page, new Point(140, 290), 45);
        Hills(page);
        // A dark patch on the ground below the tower, drawn before the clouds so that they can
        // overlap it.
        Cv2.Ellipse(page, new Point(Width / 2, 1035), new Size(190, 28), 0, 0, 360, new Scalar(35, 77, 42), -1, LineTypes.AntiAlias);
        CloudAt(page, new Point(Width / 2 - 150, 900), 1.5);
        CloudAt(page, new Point(Width / 2 + 140, 910), 1.3);
        Tower(page, Width / 2, 880, 0.72, 0, WalledStoreys);
        // This cloud must follow the tower: it covers the tower's foot, while the two clouds
        // before it stay behind.
        CloudAt(page, new Point(Width / 2, 930), 1.7);
        Balloon(page, new Point(150, 520), Roof);
        Balloon(page, new Point(680, 420), new Scalar(200, 120, 60));
        Balloon(page, new Point(640, 640), Leaf);
        var random = new Random(9);
        for (var i = 0; i < 8; i++)
        {
            var at = new Point(random.Next(100, Width - 100), random.Next(230, 420));
            // Both wings are level, with centres 26 pixels apart and half-widths of 14, so they
            // meet in the middle.
            Cv2.Ellipse(page, at, new Size(14, 9), 0, 200, 340, Ink, 2, LineTypes.AntiAlias);
            Cv2.Ellipse(page, new Point(at.X + 26, at.Y), new Size(14, 9), 0, 200, 340, Ink, 2, LineTypes.AntiAlias);
        }
    }

    /// <summary>How a storey of the drawn tower looks: walled with windows, an open gallery round a core, or an open belfry with its bell.</summary>
    internal enum StoreyKind
    {
        Walled,
        Gallery,
        /// <summary>
        /// Tower draws as a belfry whatever is neither Walled nor Gallery, so a new kind needs a
        /// branch of its own there.
        /// </summary>
        Belfry,
    }

    /// <summary>
    /// A storey as drawn at scale 1: its kind, widths at the bottom and top, and height, in page pixels; a belfry's bell
    /// hangs from its beam down to <paramref name="BellLip"/> of the storey's height above its floor, as in the model.
    /// </summary>
    internal readonly record struct Storey(StoreyKind Kind, double BottomWidth, double TopWidth, double Height, double BellLip = 0);

    /// <summary>The tower whole, four walled storeys.</summary>
    internal static readonly Storey[] WalledStoreys =
        [new(StoreyKind.Walled, 260, 230, 150), new(StoreyKind.Walled, 230, 200, 150), new(StoreyKind.Walled, 200, 170, 150), new(StoreyKind.Walled, 170, 140, 130)];

    /// <summary>The tower whole or taken apart: base, hall, the open gallery and the belfry, as the tower model is built.</summary>
    internal static readonly Storey[] OpenStoreys =
        [new(StoreyKind.Walled, 260, 230, 150), new(StoreyKind.Walled, 230, 200, 150), new(StoreyKind.Gallery, 200, 170, 150), new(StoreyKind.Belfry, 170, 140, 130, 0.15)];

    /// <summary>The bell tower: base and hall under a tall open belfry, as the bell tower model is built.</summary>
    internal static readonly Storey[] BellTowerStoreys =
        [new(StoreyKind.Walled, 260, 230, 150), new(StoreyKind.Walled, 230, 200, 150), new(StoreyKind.Belfry, 200, 190, 210, 0.37)];

    /// <summary>
    /// The tower, bottom centre at (x, y); each storey rises <paramref name="gap"/> pixels above the one below, to take it apart.
    /// Each storey is capped by a ledge 10 pixels (at scale 1) high; the roof rises 190 and its pole 60 more.
    /// The tower models take their texture coordinates from these places (tools/make-models.cs of the tower book).
    /// Returns the height of each storey's middle, the roof last.
    /// </summary>
    private static int[] Tower(Mat page, int x, int y, double scale, int gap, Storey[] storeys)
    {
        var middles = new List<int>();
        // Scales a length and rounds it to whole pixels. Storey helpers receive this function so
        // that they round as Tower does and their edges line up.
        int S(double v) => (int)Math.Round(v * scale);
        var bottom = y;
        for (var i = 0; i < storeys.Length; i++)
        {
            var (kind, wb, wt, h, lip) = storeys[i];
            // Here bottom is the floor of the current storey. It moves up the page as the loop
            // goes on, so y values shrink.
            var top = bottom - S(h);
            middles.Add((top + bottom) / 2);
            var outline = new[] { new Point(x - S(wb / 2), bottom), new Point(x + S(wb / 2), bottom), new Point(x + S(wt / 2), top), new Point(x - S(wt / 2), top) };
            if (kind == StoreyKind.Walled)
            {
                // Stone shades alternate by index so that neighbouring storeys stand apart, and
                // the lowest storey alone gets the door.
                WalledStorey(page, outline, i % 2 == 0 ? Stone : StoneDark, x, S, bottom, top, wb, wt, h, door: i == 0);
            }
            else
            {
                // Open to the sky: the far wall in shade (its bricks still show, and give the tracker corners), then what stands in front of it.
                Cv2.FillConvexPoly(page, outline, Shade, LineTypes.AntiAlias);
                Bricks(page, x, S, bottom, top, wb, wt, Ink);
                if (kind == StoreyKind.Gallery)
                {
                    GalleryInside(page, x, S, bottom, top, wt);
                }
                else
                {
                    BelfryInside(page, x, S, bottom, top, wt, lip);
                }
            }
            // The outline goes on after the inside, so bricks and fittings that reach the edge end
            // under a clean line.
            Cv2.Polylines(page, [outline], true, Ink, 3, LineTypes.AntiAlias);
            // The ledge is 12 high but starts 10 above the storey, so it overlaps the storey's top
            // by 2 and leaves no seam.
            Cv2.Rectangle(page, new Rect(x - S(wt / 2 + 12), top - S(10), S(wt + 24), S(12)), StoneDark, -1, LineTypes.AntiAlias);
            Cv2.Rectangle(page, new Rect(x - S(wt / 2 + 12), top - S(10), S(wt + 24), S(12)), Ink, 2, LineTypes.AntiAlias);
            // The gap is in page pixels and is not scaled. At scale 0.72 with gap 38, a floor at
            // 1040 has its top at 932, and the next floor is 932 - 7 - 38 = 887. After the last
            // storey this is the roof's lower edge.
            bottom = top - S(10) - gap;
        }
        // Half of the roof's height of 190, so the result holds one entry more than there are
        // storeys.
        middles.Add(bottom - S(95));
        var roof = new[] { new Point(x - S(95), bottom), new Point(x + S(95), bottom), new Point(x, bottom - S(190)) };
        Cv2.FillConvexPoly(page, roof, Roof, LineTypes.AntiAlias);
        for (var stripe = 1; stripe < 5; stripe++)
        {
            // The roof narrows by 95 on each side over a height of 190. A step of 38 up therefore
            // takes 19 off the half-width, and the stripes end on the sloping edges.
            var yy = bottom - S(38 * stripe);
            var half = S(95 - 19 * stripe);
            Cv2.Line(page, new Point(x - half, yy), new Point(x + half, yy), Ink, 1, LineTypes.AntiAlias);
        }
        Cv2.Polylines(page, [roof], true, Ink, 3, LineTypes.AntiAlias);
        var tip = new Point(x, bottom - S(190));
        Cv2.Line(page, tip, new Point(x, tip.Y - S(60)), Ink, 3, LineTypes.AntiAlias);
        // The flag hangs on the upper half of the pole, from 60 down to 30 above the tip, and
        // points right.
        Cv2.FillConvexPoly(page, new[] { new Point(x, tip.Y - S(60)), new Point(x + S(55), tip.Y - S(45)), new Point(x, tip.Y - S(30)) }, Sun, LineTypes.AntiAlias);
        Cv2.Polylines(page, [new[] { new Point(x, tip.Y - S(60)), new Point(x + S(55), tip.Y - S(45)), new Point(x, tip.Y - S(30)) }], true, Ink, 2, LineTypes.AntiAlias);
        return middles.ToArray();
    }

    /// <summary>
    /// Paints one closed storey. Windows are placed by the top width, the narrower one, so they
    /// stay inside the sloping walls.
    /// </summary>
    private static void WalledStorey(Mat page, Point[] outline, Scalar stone, int x, Func<double, int> S, int bottom, int top, double wb, double wt, double h, bool door)
    {
        Cv2.FillConvexPoly(page, outline, stone, LineTypes.AntiAlias);
        Bricks(page, x, S, bottom, top, wb, wt, Ink);
        Window(page, new Point(x - S(wt / 4), top + S(h * 0.3)), S(22), S(48));
        Window(page, new Point(x + S(wt / 4), top + S(h * 0.3)), S(22), S(48));
        if (door)
        {
            Cv2.Rectangle(page, new Rect(x - S(30), bottom - S(80), S(60), S(80)), Glass, -1, LineTypes.AntiAlias);
            // The circle's radius is half the door's width, so its upper half makes an arch flush
            // with the door's sides.
            Cv2.Circle(page, new Point(x, bottom - S(80)), S(30), Glass, -1, LineTypes.AntiAlias);
        }
    }

    /// <summary>Courses of bricks across a storey's face, every other course shifted by half a brick.</summary>
    private static void Bricks(Mat page, int x, Func<double, int> S, int bottom, int top, double wb, double wt, Scalar lines)
    {
        // Starts one course above the floor and climbs. The scale must be large enough for S(25)
        // to be at least 1, since it is both the loop's step and a divisor below.
        for (var row = bottom - S(25); row > top; row -= S(25))
        {
            // Half the storey's width at this row, interpolated between floor and top. For widths
            // 260 and 230, halfway up gives 122.5 before scaling.
            var half = S(wt / 2 + (wb - wt) / 2 * (row - top) / (double)(bottom - top));
            Cv2.Line(page, new Point(x - half, row), new Point(x + half, row), lines, 1, LineTypes.AntiAlias);
            // Successive rows differ by exactly one course, so row / S(25) changes by one and its
            // parity alternates. That gives the shift of half a brick without counting courses.
            for (var brick = -half + ((row / S(25)) % 2 == 0 ? S(20) : S(40)); brick < half; brick += S(40))
            {
                // Upright joints hang down from the row's line, so they belong to the course below
                // it.
                Cv2.Line(page, new Point(x + brick, row), new Point(x + brick, row + S(25)), lines, 1, LineTypes.AntiAlias);
            }
        }
    }

    /// <summary>The gallery's walk: a core with a door in the middle, four slim pillars in front of it and a timber rail between them.</summary>
    private static void GalleryInside(Mat page, int x, Func<double, int> S, int bottom, int top, double wt)
    {
        // The core is three tenths as wide again as half of...
        var core = new Rect(x - S(wt * 0.27), top, S(wt * 0.54), bottom - top);
        Cv2.Rectangle(page, core, StoneDark, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, core, Ink, 2, LineTypes.AntiAlias);
        Window(page, new Point(x, bottom - S(60)), S(26), S(56));
        // The slab follows the core and covers its foot.
        Floor(page, x, S, bottom, wt);
        // The rail is drawn between the core and the pillars, so it crosses the doorway but passes
        // behind the pillars.
        var rail = new Rect(x - S(wt / 2), bottom - S(62), S(wt), S(9));
        Cv2.Rectangle(page, rail, Timber, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, rail, Ink, 1, LineTypes.AntiAlias);
        // Pillar centres as fractions of half the top width, mirrored about the middle. The wide
        // space between -0.34 and 0.34 leaves the door in view.
        foreach (var along in new[] { -0.82, -0.34, 0.34, 0.82 })
        {
            var pillar = new Rect(x + S(along * wt / 2) - S(9), top, S(18), bottom - S(14) - top);
            Cv2.Rectangle(page, pillar, Stone, -1, LineTypes.AntiAlias);
            Cv2.Rectangle(page, pillar, Ink, 2, LineTypes.AntiAlias);
        }
    }

    /// <summary>The floor slab of an open storey, a little wider than the storey's top.</summary>
    private static void Floor(Mat page, int x, Func<double, int> S, int bottom, double wt)
    {
        // The slab's upper face is S(14) above the storey's bottom. Pillars and piers end at that
        // same height, so a change here must be made there too.
        var slab = new Rect(x - S(wt / 2 + 4), bottom - S(14), S(wt + 8), S(14));
        Cv2.Rectangle(page, slab, StoneDark, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, slab, Ink, 2, LineTypes.AntiAlias);
    }

    /// <summary>The belfry: a pier at each side, the beam across the top and the gold bell hanging from it.</summary>
    private static void BelfryInside(Mat page, int x, Func<double, int> S, int bottom, int top, double wt, double lip)
    {
        Floor(page, x, S, bottom, wt);
        foreach (var side in new[] { -1, 1 })
        {
            // Each pier spans from 0.19 to 0.41 of the width out from the middle, and the beam,
            // reaching 0.42, just covers both.
            var pier = new Rect(x + side * S(wt * 0.3) - S(wt * 0.11), top, S(wt * 0.22), bottom - S(14) - top);
            Cv2.Rectangle(page, pier, StoneDark, -1, LineTypes.AntiAlias);
            Cv2.Rectangle(page, pier, Ink, 2, LineTypes.AntiAlias);
        }
        // The beam's centre line is also where the bell begins, so the beam must be drawn before
        // the bell.
        var beamY = top + S(14);
        Cv2.Rectangle(page, new Rect(x - S(wt * 0.42), beamY - S(6), S(wt * 0.84), S(12)), Timber, -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(x - S(wt * 0.42), beamY - S(6), S(wt * 0.84), S(12)), Ink, 1, LineTypes.AntiAlias);
        // The bell from the beam down to just above the floor, widening to its lip.
        var height = bottom - (int)Math.Round((bottom - top + S(10)) * lip) - beamY;
        // The lip's height is a share of the storey with its ledge. At scale 1, a storey of 130
        // with lip 0.15 has its lip 140 * 0.15 = 21 above the floor, so the bell is 130 - 21 - 14
        // = 95 high.
        var half = wt * 0.2;
        // The bell's profile from crown to lip: each pair is a share of the half-width and a share
        // of the height.
        var outline = new[] { (0.28, 0.0), (0.34, 0.12), (0.38, 0.35), (0.5, 0.62), (0.8, 0.86), (1.0, 1.0) }
            .Select(p => (Half: (int)Math.Round(S(half) * p.Item1), Down: beamY + (int)Math.Round(height * p.Item2))).ToArray();
        // Goes down the left side and back up the right, which gives one closed outline that
        // doesn't cross itself.
        var bell = outline.Select(p => new Point(x - p.Half, p.Down)).Concat(outline.Reverse().Select(p => new Point(x + p.Half, p.Down))).ToArray();
        // The flared profile curves inwards, so the outline isn't convex and needs FillPoly rather
        // than FillConvexPoly.
        Cv2.FillPoly(page, [bell], BellGold, LineTypes.AntiAlias);
        Cv2.Polylines(page, [bell], true, Ink, 2, LineTypes.AntiAlias);
        // The clapper's centre is just below the lip, so it shows under the bell.
        Cv2.Circle(page, new Point(x, beamY + height + S(4)), S(5), Ink, -1, LineTypes.AntiAlias);
    }

    /// <summary>
    /// The centre is that of the rectangular part; the arch adds half the width on top. A window 22
    /// by 48 reaches 35 above its centre and 24 below. The gallery uses the same shape for its
    /// door.
    /// </summary>
    private static void Window(Mat page, Point centre, int width, int height)
    {
        var box = new Rect(centre.X - width / 2, centre.Y - height / 2, width, height);
        Cv2.Rectangle(page, box, Glass, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(centre.X, box.Y), width / 2, Glass, -1, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(centre.X, box.Y - width / 2), new Point(centre.X, box.Bottom), Cloud, 1, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(box.X, centre.Y), new Point(box.Right, centre.Y), Cloud, 1, LineTypes.AntiAlias);
    }

    internal static void Hills(Mat page)
    {
        // Angles 180 to 360 draw the upper half of each ellipse, with crests at y 910 and 960.
        // Both fills come before both outlines, so the left hill's line still shows across the
        // right one.
        Cv2.Ellipse(page, new Point(180, 1130), new Size(420, 220), 0, 180, 360, Leaf, -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(700, 1140), new Size(380, 180), 0, 180, 360, LeafDark, -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(180, 1130), new Size(420, 220), 0, 180, 360, Ink, 2, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(700, 1140), new Size(380, 180), 0, 180, 360, Ink, 2, LineTypes.AntiAlias);
        // The seed is set here, so the grass is the same on each page that calls this.
        var random = new Random(21);
        for (var i = 0; i < 40; i++)
        {
            var at = new Point(random.Next(60, Width - 60), random.Next(1000, 1090));
            Cv2.Line(page, at, new Point(at.X + random.Next(-6, 7), at.Y - random.Next(8, 16)), LeafDark, 2, LineTypes.AntiAlias);
        }
    }

    /// <summary>
    /// The root is the middle of the trunk's foot, and offsets are scaled from it, so a tree grows
    /// upwards from where it stands.
    /// </summary>
    internal static void Tree(Mat page, Point root, double scale)
    {
        int S(double v) => (int)Math.Round(v * scale);
        Cv2.Rectangle(page, new Rect(root.X - S(10), root.Y - S(90), S(20), S(90)), new Scalar(40, 80, 120), -1, LineTypes.AntiAlias);
        // Each ball of leaves is filled and outlined before the next, so later ones cover parts of
        // earlier outlines and the crown, the last, lies in front.
        foreach (var (dx, dy, r) in new[] { (0, -130, 55), (-40, -100, 40), (40, -100, 40), (0, -175, 38) })
        {
            Cv2.Circle(page, new Point(root.X + S(dx), root.Y + S(dy)), S(r), Leaf, -1, LineTypes.AntiAlias);
            Cv2.Circle(page, new Point(root.X + S(dx), root.Y + S(dy)), S(r), Ink, 2, LineTypes.AntiAlias);
        }
        Cv2.Circle(page, new Point(root.X + S(15), root.Y - S(140)), S(7), Roof, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, new Point(root.X - S(25), root.Y - S(110)), S(7), Roof, -1, LineTypes.AntiAlias);
    }

    private static void SunWithRays(Mat page, Point centre, int radius)
    {
        // Twelve rays, 30 degrees apart, start 10 pixels outside the disc and end at 35. A sun of
        // radius 55 therefore reaches 90 from its centre.
        for (var ray = 0; ray < 12; ray++)
        {
            var a = ray * Math.PI / 6;
            var from = new Point(centre.X + (radius + 10) * Math.Cos(a), centre.Y + (radius + 10) * Math.Sin(a));
            var to = new Point(centre.X + (radius + 35) * Math.Cos(a), centre.Y + (radius + 35) * Math.Sin(a));
            Cv2.Line(page, from, to, Sun, 4, LineTypes.AntiAlias);
        }
        Cv2.Circle(page, centre, radius, Sun, -1, LineTypes.AntiAlias);
        Cv2.Circle(page, centre, radius, Ink, 2, LineTypes.AntiAlias);
    }

    internal static void CloudAt(Mat page, Point centre, double scale)
    {
        // Puffs overlap, and two passes merge them. All rings are drawn first, then fills one
        // pixel smaller hide the ring parts inside the cloud, leaving a single outer contour.
        var puffs = new[] { (-60, 10, 35), (-25, -15, 42), (20, -20, 40), (60, 5, 32), (0, 12, 38) };
        foreach (var (dx, dy, r) in puffs)
        {
            Cv2.Circle(page, new Point(centre.X + dx * scale, centre.Y + dy * scale), (int)(r * scale), Ink, 3, LineTypes.AntiAlias);
        }
        foreach (var (dx, dy, r) in puffs)
        {
            Cv2.Circle(page, new Point(centre.X + dx * scale, centre.Y + dy * scale), (int)(r * scale) - 1, Cloud, -1, LineTypes.AntiAlias);
        }
    }

    private static void FootPath(Mat page)
    {
        // The top edge at y 1000 matches the tower's floor in DrawModel, so the two must move
        // together. The path widens from 60 to 240 pixels towards the reader.
        var points = new[] { new Point(Width / 2 - 30, 1000), new Point(Width / 2 + 30, 1000), new Point(Width / 2 + 120, 1125), new Point(Width / 2 - 120, 1125) };
        Cv2.FillConvexPoly(page, points, new Scalar(150, 200, 225), LineTypes.AntiAlias);
        Cv2.Polylines(page, [points], true, Ink, 2, LineTypes.AntiAlias);
    }

    private static void DashedLine(Mat page, Point from, Point to)
    {
        var length = Math.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Y - from.Y) * (to.Y - from.Y));
        // Dashes of 8 pixels start every 16, and the last is cut at the end point: a length of 20
        // gives 0 to 8 and 16 to 20. Equal end points give length 0, so the loop, and with it the
        // division, is skipped.
        for (double s = 0; s < length; s += 16)
        {
            var a = s / length;
            var b = Math.Min(1, (s + 8) / length);
            Cv2.Line(page, new Point(from.X + (to.X - from.X) * a, from.Y + (to.Y - from.Y) * a), new Point(from.X + (to.X - from.X) * b, from.Y + (to.Y - from.Y) * b), Ink, 2, LineTypes.AntiAlias);
        }
    }

    /// <summary>
    /// Draws one note with its head centred on the given point, reaching 55 pixels above it.
    /// </summary>
    private static void Note(Mat page, Point at, bool pair)
    {
        Cv2.Ellipse(page, at, new Size(13, 9), -20, 0, 360, Ink, -1, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(at.X + 11, at.Y - 3), new Point(at.X + 11, at.Y - 55), Ink, 3, LineTypes.AntiAlias);
        if (pair)
        {
            // The second head lies 8 lower and its stem is 52 long like the first, so the thick
            // beam joining the tops slopes by the same 8.
            Cv2.Ellipse(page, new Point(at.X + 40, at.Y + 8), new Size(13, 9), -20, 0, 360, Ink, -1, LineTypes.AntiAlias);
            Cv2.Line(page, new Point(at.X + 51, at.Y + 5), new Point(at.X + 51, at.Y - 47), Ink, 3, LineTypes.AntiAlias);
            Cv2.Line(page, new Point(at.X + 11, at.Y - 55), new Point(at.X + 51, at.Y - 47), Ink, 6, LineTypes.AntiAlias);
        }
        else
        {
            Cv2.Line(page, new Point(at.X + 11, at.Y - 55), new Point(at.X + 28, at.Y - 35), Ink, 3, LineTypes.AntiAlias);
        }
    }

    private static void Balloon(Mat page, Point top, Scalar colour)
    {
        // The envelope reaches 58 above a centre 55 below the given point, so its crest is 3
        // pixels higher than that point.
        Cv2.Ellipse(page, new Point(top.X, top.Y + 55), new Size(48, 58), 0, 0, 360, colour, -1, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(top.X, top.Y + 55), new Size(24, 58), 0, 0, 360, Cloud, 2, LineTypes.AntiAlias);
        Cv2.Ellipse(page, new Point(top.X, top.Y + 55), new Size(48, 58), 0, 0, 360, Ink, 2, LineTypes.AntiAlias);
        // The ropes run inwards from 30 to 12 either side of the middle and end on the basket's
        // upper edge, which is 14 wide on each side.
        Cv2.Line(page, new Point(top.X - 30, top.Y + 100), new Point(top.X - 12, top.Y + 140), Ink, 1, LineTypes.AntiAlias);
        Cv2.Line(page, new Point(top.X + 30, top.Y + 100), new Point(top.X + 12, top.Y + 140), Ink, 1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(top.X - 14, top.Y + 140, 28, 22), new Scalar(40, 80, 120), -1, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(top.X - 14, top.Y + 140, 28, 22), Ink, 2, LineTypes.AntiAlias);
    }
}
