/*
 * Draws a synthetic page in layers, later ones covering earlier ones: grained paper, 70 shapes, 26
 * words, then a dark frame. Sizes follow a unit of one hundredth of the shorter side, so the mix
 * of scales holds at other resolutions. Create passes one seeded Random through DrawShape, Dark
 * and Bright, so adding, removing or reordering a draw changes what follows it on the page. The
 * grain has its own generator and leaves that sequence alone. The caller owns the returned Mat.
 */
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// A printed page made from a seed: paper grain, shapes, lines and words in many sizes, so that it is rich in corners at
/// every scale. Different seeds give pages that do not look alike, for desks and databases without real artwork.
/// </summary>
public static class PatternPage
{
    private static readonly string[] Words =
    [
        "tower", "river", "bridge", "lantern", "harbour", "meadow", "castle", "garden", "north", "signal",
        "copper", "island", "market", "willow", "engine", "falcon", "quarry", "beacon", "orchard", "summit",
    ];

    /// <summary>
    /// Both sides must be at least 4 pixels, or the quarter-size grain is empty and cannot be
    /// enlarged.
    /// </summary>
    public static Mat Create(int seed, int width = 827, int height = 1169)
    {
        var random = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(236, 240, 242));
        using (var grain = new Mat(height / 4, width / 4, MatType.CV_8UC3))
        using (var grainLarge = new Mat())
        {
            // Bytes cannot hold the negative half of a zero-mean spread, so about half the grain
            // is 0 and the subtraction below only ever darkens the paper.
            new RNG((ulong)seed + 1).Fill(grain, DistributionType.Normal, new Scalar(0, 0, 0), new Scalar(18, 18, 18));
            Cv2.Resize(grain, grainLarge, page.Size(), 0, 0, InterpolationFlags.Cubic);
            Cv2.Subtract(page, grainLarge, page);
        }
        var unit = Math.Min(width, height) / 100.0;
        for (var i = 0; i < 70; i++)
        {
            DrawShape(page, random, unit);
        }
        for (var i = 0; i < 26; i++)
        {
            var text = $"{Words[random.Next(Words.Length)]} {random.Next(10, 999)}";
            // Starting up to an eighth of the width left of the page lets some words be cut by its
            // edge: at 827 wide, x runs from -103 to 723.
            var at = new Point(random.Next(width) - width / 8, random.Next(height));
            var scale = unit * (0.04 + random.NextDouble() * 0.12);
            // At the default size the unit is 8.27 and the scale about 0.33 to 1.32; the small end
            // would truncate to thickness 0, hence the minimum of 1.
            Cv2.PutText(page, text, at, (HersheyFonts)random.Next(0, 8), scale, Dark(random), Math.Max(1, (int)(scale * 2)), LineTypes.AntiAlias);
        }
        Cv2.Rectangle(page, new Rect((int)(unit * 2), (int)(unit * 2), width - (int)(unit * 4), height - (int)(unit * 4)), new Scalar(40, 40, 40), Math.Max(2, (int)(unit * 0.6)), LineTypes.AntiAlias);
        return page;
    }

    private static void DrawShape(Mat page, Random random, double unit)
    {
        var centre = new Point(random.Next(page.Width), random.Next(page.Height));
        var size = (int)(unit * (2 + random.NextDouble() * 14));
        var colour = random.Next(3) == 0 ? Dark(random) : Bright(random);
        // A thickness of -1 tells OpenCV to fill the shape, which happens for one draw in three.
        var thickness = random.Next(3) == 0 ? -1 : Math.Max(1, (int)(unit * (0.3 + random.NextDouble())));
        switch (random.Next(5))
        {
            case 0:
                Cv2.Circle(page, centre, size, colour, thickness, LineTypes.AntiAlias);
                break;
            case 1:
                // Here the drawn point is the top-left corner, and the height is 0.4 to 1.4 times
                // the width.
                Cv2.Rectangle(page, new Rect(centre.X, centre.Y, size, (int)(size * (0.4 + random.NextDouble()))), colour, thickness, LineTypes.AntiAlias);
                break;
            case 2:
                // Three to six corners are joined in the order drawn, so the outline may cross
                // itself and leave unfilled gaps.
                var corners = Enumerable.Range(0, 3 + random.Next(4))
                    .Select(_ => new Point(centre.X + random.Next(-size, size), centre.Y + random.Next(-size, size)))
                    .ToArray();
                Cv2.FillPoly(page, [corners], colour, LineTypes.AntiAlias);
                break;
            case 3:
                Cv2.Line(page, centre, new Point(centre.X + random.Next(-size * 3, size * 3), centre.Y + random.Next(-size * 3, size * 3)), colour, Math.Max(1, (int)(unit * 0.5)), LineTypes.AntiAlias);
                break;
            default:
                // The added 1 keeps the short axis above zero for tiny sizes.
                Cv2.Ellipse(page, centre, new Size(size, size / 2 + 1), random.Next(180), 0, 360, colour, thickness, LineTypes.AntiAlias);
                break;
        }
    }

    private static Scalar Dark(Random random) => new(random.Next(10, 90), random.Next(10, 90), random.Next(10, 90));

    private static Scalar Bright(Random random) => new(random.Next(60, 250), random.Next(60, 250), random.Next(60, 250));
}
