/*
 * Samples small drawing functions into PNG files. The top-level statements pair each output path
 * with a drawing function, and Write calls that function once per pixel, then encodes the
 * collected bytes. Glyph functions return a single coverage, which WriteGlyph turns into white
 * with that alpha, while covers and panels return four channels built by painting layers from back
 * to front. Shape supplies the distances, the step from distance to coverage and the blending.
 * Drawing functions share only fixed palettes and constants, so each pixel depends on nothing but
 * its own position and the edge width.
 */
#:property PublishAot=false
#:package StbImageWriteSharp@1.16.7
// Writes the app's button icons and the covers of the menu cards whose books have no page art:
// white glyphs (the scene tints them) into ../icons/, the covers of catalogue books beside their product.json, and, for the books' own buttons, into each
// product's assets/ui/ (a bundle carries its own pictures), with the pictures of Dovrin Park's wall
// panels. Shapes are distance fields, smoothed at their edges. Run from this folder: dotnet run make-icons.cs
using StbImageWriteSharp;

// The fallback is resolved against the current directory, not the location of the source, so
// without an argument the run has to start in content/ui/tools for ../.. to land on content.
var content = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", ".."));
var menu = Path.Combine(content, "ui", "icons");
string Book(string product) => Path.Combine(content, "products", product, "assets", "ui");

WriteGlyph(Path.Combine(menu, "chevron.png"), 64, Glyphs.Chevron);
// The 92 x 128 size is tied to the drawing code: Covers.Tile and Covers.Framed use 0.6957, half of
// 128 / 92, so another aspect ratio would need that number changed too.
Write(Path.Combine(menu, "cover_welcome.png"), 92, 128, Covers.Welcome);
Write(Path.Combine(content, "products", "ostrel_map", "cover.png"), 92, 128, Covers.Map);
Write(Path.Combine(content, "products", "ostrel_quiz", "cover.png"), 92, 128, Covers.Quiz);
Write(Path.Combine(menu, "cover_park.png"), 92, 128, Covers.Park);
foreach (var product in new[] { "ostrel_welcome", "ostrel_tower", "ostrel_birds", "ostrel_messages", "ostrel_map", "ostrel_quiz", "dovrin_park" })
{
    WriteGlyph(Path.Combine(Book(product), "home.png"), 64, Glyphs.Home);
}
WriteGlyph(Path.Combine(content, "ui", "home.png"), 64, Glyphs.Home);
WriteGlyph(Path.Combine(Book("dovrin_park"), "chevron.png"), 64, Glyphs.Chevron);
WriteGlyph(Path.Combine(menu, "info.png"), 64, Glyphs.Info);
WriteGlyph(Path.Combine(menu, "web.png"), 64, Glyphs.Web);
WriteGlyph(Path.Combine(menu, "ticket.png"), 64, Glyphs.Ticket);
WriteGlyph(Path.Combine(menu, "pin.png"), 64, Glyphs.Pin);
WriteGlyph(Path.Combine(menu, "gift.png"), 64, Glyphs.Gift);
WriteGlyph(Path.Combine(Book("dovrin_park"), "back.png"), 64, Glyphs.Back);
Write(Path.Combine(Book("dovrin_park"), "panel_lake.png"), Panels.Width, Panels.Height, Panels.Lake);
Write(Path.Combine(Book("dovrin_park"), "panel_mill.png"), Panels.Width, Panels.Height, Panels.Mill);
Write(Path.Combine(Book("dovrin_park"), "panel_orchard.png"), Panels.Width, Panels.Height, Panels.Orchard);
WriteGlyph(Path.Combine(Book("ostrel_tower"), "reset.png"), 64, Glyphs.Reset);
WriteGlyph(Path.Combine(Book("ostrel_messages"), "record.png"), 64, Glyphs.Record);
WriteGlyph(Path.Combine(Book("ostrel_messages"), "send.png"), 64, Glyphs.Send);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "lid.png"), 64, Glyphs.Lid);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "sparkle.png"), 64, Glyphs.Sparkle);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "egg.png"), 64, Glyphs.Egg);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "calm.png"), 64, Glyphs.Calm);

// Expects the function to return red, green and blue already multiplied by alpha on a 0 to 255
// scale, with alpha itself from 0 to 1. An existing file at the path is overwritten.
static void Write(string path, int width, int height, Func<float, float, float, float[]> at)
{
    var pixels = new byte[width * height * 4];
    // The smoothing band is 1.2 pixels wide, expressed in picture units: 0.01875 for a 64-pixel
    // glyph and 0.0025 for a 480-pixel panel. Outlines therefore look equally sharp at different
    // sizes.
    var edge = 1.2f / width;
    for (var y = 0; y < height; y++)
    {
        for (var x = 0; x < width; x++)
        {
            // Shapes are laid out in a box one unit wide, y down, as tall as the picture is.
            var c = at((x + 0.5f) / width, (y + 0.5f) / width, edge);
            // PNG stores straight colour, so the premultiplied channels are divided by alpha
            // below. Fully transparent points are skipped, which avoids dividing by zero and
            // leaves their four bytes at zero.
            var a = c[3];
            var i = (y * width + x) * 4;
            if (a > 0)
            {
                pixels[i] = (byte)Math.Clamp(c[0] / a, 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(c[1] / a, 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(c[2] / a, 0, 255);
                pixels[i + 3] = (byte)Math.Clamp(a * 255, 0, 255);
            }
        }
    }
    // File.Create does not make missing folders, so this has to come first for a product that has
    // no assets/ui yet.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using (var file = File.Create(path))
    {
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, file);
    }
    Console.WriteLine($"wrote {path}");
}

static void WriteGlyph(string path, int size, Func<float, float, float, float> glyph) =>
    Write(path, size, size, (x, y, edge) =>
    {
        // Write divides the colour by alpha again, so each visible pixel ends up pure white and
        // only its alpha carries the shape and its soft edge.
        var a = glyph(x, y, edge);
        return [255 * a, 255 * a, 255 * a, a];
    });

/// <summary>Signed distances (negative inside) and their blending into a premultiplied colour.</summary>
internal static class Shape
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// An approximation, not a true distance: it is exactly zero on the outline, but scaled by the
    /// smaller radius. With radii 0.4 and 0.065, a point 0.1 beyond the long end gives (0.5 / 0.4 -
    /// 1) * 0.065, about 0.016, so a flat ellipse has softer tips than sides. Both radii must be
    /// above zero.
    /// </summary>
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry) =>
        (MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry)) - 1) * MathF.Min(rx, ry);

    /// <summary>
    /// hx and hy are half sizes measured from the centre and already include the rounding, so a
    /// larger round trims the corners without growing the box. It should not exceed the smaller
    /// half size.
    /// </summary>
    public static float Box(float x, float y, float cx, float cy, float hx, float hy, float round = 0)
    {
        var dx = MathF.Abs(x - cx) - hx + round;
        var dy = MathF.Abs(y - cy) - hy + round;
        var outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        // The first term counts only outside the inner box and the second only inside it. At the
        // centre of a box with half sizes 0.3 and 0.2 and round 0.03, dx is -0.27 and dy is -0.17,
        // giving 0 - 0.17 - 0.03 = -0.2, the distance to the nearest side.
        return outside + MathF.Min(MathF.Max(dx, dy), 0) - round;
    }

    /// <summary>A stroke of the given half-width from one point to another, round at its ends.</summary>
    public static float Line(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        var (px, py, vx, vy) = (x - ax, y - ay, bx - ax, by - ay);
        // t is how far along the segment the nearest point lies. Clamping it to 0..1 measures from
        // an end point beyond either end, which is what rounds the caps. The two ends must differ,
        // because the squared length is the divisor.
        var t = Math.Clamp((px * vx + py * vy) / (vx * vx + vy * vy), 0, 1);
        return MathF.Sqrt((px - vx * t) * (px - vx * t) + (py - vy * t) * (py - vy * t)) - half;
    }

    /// <summary>A convex polygon given clockwise in picture coordinates (y down).</summary>
    public static float Polygon(float x, float y, params (float X, float Y)[] corners)
    {
        // Each edge gives the signed distance to its infinite line, and the largest one wins, so a
        // point is inside only when it is behind all the edges. This is why the corners must be
        // convex and in clockwise order.
        var inside = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
            // This normal points outwards only for clockwise corners: an edge running right from
            // (0, 0) to (1, 0) gives (0, -1), which is up on the picture. Reversed corners would
            // turn the sign round.
            var (nx, ny) = (b.Y - a.Y, a.X - b.X);
            var length = MathF.Sqrt(nx * nx + ny * ny);
            inside = MathF.Max(inside, ((x - a.X) * nx + (y - a.Y) * ny) / length);
        }
        return inside;
    }

    /// <summary>
    /// The nearest shape decides, so overlapping parts merge into one. Needs at least one distance,
    /// as Min throws on an empty array.
    /// </summary>
    public static float Union(params float[] distances) => distances.Min();

    /// <summary>
    /// Negating the hole makes its outside count as inside, and the larger value keeps only points
    /// that are in the shape and not in the hole. Elsewhere a plain MathF.Max of two distances is
    /// used in the same way to intersect them.
    /// </summary>
    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>
    /// Maps a distance to coverage across one edge width centred on the outline: 0.5 on the outline
    /// itself, 1 from half an edge inside, 0 from half an edge outside.
    /// </summary>
    public static float Cover(float distance, float edge) => Math.Clamp(0.5f - distance / edge, 0, 1);

    /// <summary>
    /// Paints a layer on top of what is already in the array, changing it in place. The colour is
    /// passed straight and is multiplied by alpha here, so callers must not premultiply it. The
    /// order of calls is therefore the order of depth, with later layers in front.
    /// </summary>
    public static void Over(float[] into, byte[] colour, float alpha)
    {
        for (var i = 0; i < 3; i++)
        {
            into[i] = colour[i] * alpha + into[i] * (1 - alpha);
        }
        into[3] = alpha + into[3] * (1 - alpha);
    }

    /// <summary>
    /// Skips the first character and reads three pairs of hex digits, so "#4EA8DE" becomes 78, 168,
    /// 222. The string needs all seven characters, because short forms make the ranges throw.
    /// </summary>
    public static byte[] Hex(string hex) => [Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16)];
}

/// <summary>White button glyphs, the coverage of each point of the unit square.</summary>
internal static class Glyphs
{
    /// <summary>
    /// Half the thickness of a line, since Shape.Line and the ring formulas measure outwards from
    /// the middle: strokes come out 0.11 wide.
    /// </summary>
    private const float Stroke = 0.055f;

    public static float Chevron(float x, float y, float e) =>
        Shape.Cover(Shape.Union(Shape.Line(x, y, 0.38f, 0.22f, 0.64f, 0.5f, 0.07f), Shape.Line(x, y, 0.64f, 0.5f, 0.38f, 0.78f, 0.07f)), e);

    /// <summary>
    /// Mirrors the chevron by sampling it at 1 - x, so any change to Chevron also changes this
    /// glyph.
    /// </summary>
    public static float Back(float x, float y, float e) => Chevron(1 - x, y, e);

    public static float Home(float x, float y, float e)
    {
        var roof = Shape.Union(Shape.Line(x, y, 0.14f, 0.5f, 0.5f, 0.17f, Stroke), Shape.Line(x, y, 0.5f, 0.17f, 0.86f, 0.5f, Stroke));
        // The opening is 0.11 narrower than the wall on each side and its centre sits 0.02 higher,
        // which leaves a thicker base than top.
        var walls = Shape.Cut(Shape.Box(x, y, 0.5f, 0.64f, 0.25f, 0.2f, 0.03f), Shape.Box(x, y, 0.5f, 0.62f, 0.25f - Stroke * 2, 0.2f - Stroke * 1.6f));
        var door = Shape.Box(x, y, 0.5f, 0.73f, 0.065f, 0.11f, 0.02f);
        // The door is added after the opening has been cut. It spans y 0.62 to 0.84 and the
        // opening reaches down to 0.732, so cutting later would remove the door's upper part.
        return Shape.Cover(Shape.Union(roof, Shape.Cut(walls, Shape.Box(x, y, 0.5f, 0.3f, 0.3f, 0.12f)), door), e);
    }

    /// <summary>A circular arrow coming round: the ring open at the top right, its head at the top.</summary>
    public static float Reset(float x, float y, float e)
    {
        // Taking the absolute distance to a circle and subtracting a half-width turns the disc
        // into a ring centred on its radius. Info, Web, Gift, Quiz and Mill use the same step.
        var ring = MathF.Abs(Shape.Circle(x, y, 0.5f, 0.54f, 0.26f)) - Stroke;
        var angle = MathF.Atan2(y - 0.54f, x - 0.5f);
        // With y pointing down, negative angles lie above the centre, so this range is the upper
        // right, from about 83 to 14 degrees above the horizontal. Returning 1 there puts the
        // point far outside the ring and leaves the gap.
        var arc = angle is > -1.45f and < -0.25f ? 1f : ring;
        // The head is centred on y 0.28, the top of the ring (0.54 - 0.26), and its base at x 0.52
        // overlaps the end of the arc near x 0.53, so the two join without a break.
        var head = Shape.Polygon(x, y, (0.52f, 0.15f), (0.68f, 0.28f), (0.52f, 0.41f));
        return Shape.Cover(Shape.Union(arc, head), e);
    }

    public static float Record(float x, float y, float e) => Shape.Cover(Shape.Circle(x, y, 0.5f, 0.5f, 0.24f), e);

    /// <summary>A paper dart flying up and to the right.</summary>
    public static float Send(float x, float y, float e)
    {
        var wing = Shape.Polygon(x, y, (0.14f, 0.5f), (0.86f, 0.18f), (0.55f, 0.84f), (0.45f, 0.56f));
        var fold = Shape.Line(x, y, 0.45f, 0.56f, 0.86f, 0.18f, 0.018f);
        return Shape.Cover(Shape.Cut(wing, fold), e);
    }

    /// <summary>A box with its lid lifted on a hinge.</summary>
    public static float Lid(float x, float y, float e)
    {
        var box = Shape.Box(x, y, 0.5f, 0.66f, 0.3f, 0.17f, 0.03f);
        var lid = Shape.Polygon(x, y, (0.2f, 0.42f), (0.66f, 0.16f), (0.72f, 0.26f), (0.27f, 0.5f));
        return Shape.Cover(Shape.Union(box, lid), e);
    }

    /// <summary>A four-pointed star with a small one beside it.</summary>
    public static float Sparkle(float x, float y, float e)
    {
        // Two thin diamonds crossing at the centre, one upright and one lying flat. Their waist is
        // 0.22 of the reach, so the large star with r 0.32 is only about 0.07 from centre to
        // waist.
        static float Star(float x, float y, float cx, float cy, float r) =>
            Shape.Union(Shape.Polygon(x, y, (cx, cy - r), (cx + r * 0.22f, cy), (cx, cy + r), (cx - r * 0.22f, cy)),
                        Shape.Polygon(x, y, (cx - r, cy), (cx, cy - r * 0.22f), (cx + r, cy), (cx, cy + r * 0.22f)));
        return Shape.Cover(Shape.Union(Star(x, y, 0.44f, 0.54f, 0.32f), Star(x, y, 0.78f, 0.24f, 0.14f)), e);
    }

    /// <summary>
    /// The circle gives the broad lower end and the taller, slightly narrower ellipse the pointed
    /// top. Both end at y 0.82, so the bottom stays one smooth curve, while the ellipse rises to
    /// 0.22.
    /// </summary>
    public static float Egg(float x, float y, float e) =>
        Shape.Cover(Shape.Union(Shape.Circle(x, y, 0.5f, 0.6f, 0.22f), Shape.Ellipse(x, y, 0.5f, 0.52f, 0.205f, 0.3f)), e);

    /// <summary>A lower-case i in a ring.</summary>
    public static float Info(float x, float y, float e)
    {
        var ring = MathF.Abs(Shape.Circle(x, y, 0.5f, 0.5f, 0.32f)) - Stroke * 0.8f;
        var letter = Shape.Union(Shape.Line(x, y, 0.5f, 0.46f, 0.5f, 0.68f, Stroke), Shape.Circle(x, y, 0.5f, 0.33f, Stroke * 1.1f));
        return Shape.Cover(Shape.Union(ring, letter), e);
    }

    /// <summary>A globe: its outline, the equator and one meridian's ellipse.</summary>
    public static float Web(float x, float y, float e)
    {
        var outline = MathF.Abs(Shape.Circle(x, y, 0.5f, 0.5f, 0.32f)) - Stroke * 0.7f;
        // The outer Max keeps only the part of the stroke within the globe's radius. The equator
        // is limited in the same way, which trims its round ends.
        var meridian = MathF.Max(MathF.Abs(Shape.Ellipse(x, y, 0.5f, 0.5f, 0.14f, 0.32f)) - Stroke * 0.6f, Shape.Circle(x, y, 0.5f, 0.5f, 0.32f));
        var equator = MathF.Max(Shape.Line(x, y, 0.18f, 0.5f, 0.82f, 0.5f, Stroke * 0.6f), Shape.Circle(x, y, 0.5f, 0.5f, 0.32f));
        return Shape.Cover(Shape.Union(outline, meridian, equator), e);
    }

    /// <summary>A ticket with round notches in its sides and a dashed tear line.</summary>
    public static float Ticket(float x, float y, float e)
    {
        // The notches are centred on x 0.14 and 0.86, exactly the left and right sides of the body
        // (0.5 - 0.36 and 0.5 + 0.36), so half of each circle bites into it.
        var body = Shape.Cut(Shape.Box(x, y, 0.5f, 0.5f, 0.36f, 0.22f, 0.04f),
            Shape.Union(Shape.Circle(x, y, 0.14f, 0.5f, 0.07f), Shape.Circle(x, y, 0.86f, 0.5f, 0.07f)));
        // The sine switches the strip on and off down the ticket: -1 leaves the strip's own
        // distance in force, 1 pushes the point outside it. One cycle is 2 * pi / 60, about 0.105,
        // so holes and bridges are each about 0.052 tall. At y 0.45 the sine of 27 is positive and
        // a hole is cut; at y 0.5 the sine of 30 is negative and the ticket stays whole.
        var tear = MathF.Max(Shape.Box(x, y, 0.64f, 0.5f, 0.015f, 0.2f), MathF.Sin(y * 60) > 0 ? -1f : 1f);
        return Shape.Cover(Shape.Cut(body, tear), e);
    }

    public static float Pin(float x, float y, float e)
    {
        // At y 0.5 the circle is about 0.196 wide on either side of its centre, and the triangle
        // starts there at 0.19, so its upper corners are hidden inside the circle and the sides
        // run on without a step.
        var pin = Shape.Union(Shape.Circle(x, y, 0.5f, 0.4f, 0.22f), Shape.Polygon(x, y, (0.31f, 0.5f), (0.69f, 0.5f), (0.5f, 0.86f)));
        return Shape.Cover(Shape.Cut(pin, Shape.Circle(x, y, 0.5f, 0.4f, 0.08f)), e);
    }

    /// <summary>A parcel with a ribbon and a bow.</summary>
    public static float Gift(float x, float y, float e)
    {
        var box = Shape.Union(Shape.Box(x, y, 0.5f, 0.66f, 0.27f, 0.18f, 0.02f), Shape.Box(x, y, 0.5f, 0.42f, 0.32f, 0.07f, 0.02f));
        var ribbon = Shape.Box(x, y, 0.5f, 0.62f, 0.035f, 0.28f);
        var bow = Shape.Union(MathF.Abs(Shape.Circle(x, y, 0.4f, 0.26f, 0.08f)) - 0.03f, MathF.Abs(Shape.Circle(x, y, 0.6f, 0.26f, 0.08f)) - 0.03f);
        // The ribbon is a transparent slit through the box and its cover, not a painted band. The
        // bow joins after the cut because its loops reach down into the top of the slit and would
        // be nicked by it.
        return Shape.Cover(Shape.Union(Shape.Cut(box, ribbon), bow), e);
    }

    /// <summary>A crescent moon: quiet time for the fireworks.</summary>
    public static float Calm(float x, float y, float e) =>
        Shape.Cover(Shape.Cut(Shape.Circle(x, y, 0.48f, 0.5f, 0.3f), Shape.Circle(x, y, 0.62f, 0.4f, 0.26f)), e);
}

/// <summary>The small covers of the cards of books without page art, in the colours of their cards.</summary>
internal static class Covers
{
    private static readonly byte[] White = Shape.Hex("#FFFFFF");
    private static readonly byte[] Paper = Shape.Hex("#F7F3EA");
    private static readonly byte[] Ink = Shape.Hex("#1D2D3C");

    /// <summary>The landscape viewer: a tower and a balloon over a lawn under the sky.</summary>
    public static float[] Welcome(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#4EA8DE");
        Shape.Over(c, Shape.Hex("#8AB17D"), Shape.Cover(Shape.Box(x, y, 0.5f, 1.2f, 0.5f, 0.16f), e));
        // The tower's wall starts at y 0.64, the base line of the roof triangle, so moving one
        // means moving the other.
        Shape.Over(c, Paper, Shape.Cover(Shape.Box(x, y, 0.36f, 0.9f, 0.1f, 0.26f, 0.01f), e));
        Shape.Over(c, Shape.Hex("#E76F51"), Shape.Cover(Shape.Polygon(x, y, (0.36f, 0.42f), (0.5f, 0.64f), (0.22f, 0.64f)), e));
        Shape.Over(c, Ink, Shape.Cover(Shape.Box(x, y, 0.36f, 0.96f, 0.035f, 0.07f, 0.03f), e));
        Shape.Over(c, Shape.Hex("#E9C46A"), Shape.Cover(Shape.Circle(x, y, 0.72f, 0.42f, 0.13f), e));
        Shape.Over(c, Ink, Shape.Cover(Shape.Line(x, y, 0.72f, 0.55f, 0.72f, 0.66f, 0.012f), e));
        Shape.Over(c, Shape.Hex("#8B5E3C"), Shape.Cover(Shape.Box(x, y, 0.72f, 0.69f, 0.04f, 0.035f, 0.01f), e));
        return Framed(c, x, y, e);
    }

    /// <summary>A folded map with paths and a pin.</summary>
    public static float[] Map(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#8AB17D");
        var sheet = Shape.Box(x, y, 0.5f, 0.7f, 0.34f, 0.42f, 0.02f);
        Shape.Over(c, Paper, Shape.Cover(sheet, e));
        // The strip is a third of the sheet wide (0.113 is 0.34 / 3), which shades the middle
        // panel of three as the fold. Intersecting with the sheet keeps it on the paper, and does
        // the same for the path below, whose round ends start on the sheet's edges.
        Shape.Over(c, Shape.Hex("#D9CFB8"), Shape.Cover(MathF.Max(sheet, Shape.Box(x, y, 0.5f, 0.7f, 0.113f, 0.42f)), e));
        Shape.Over(c, Shape.Hex("#C9A66B"), Shape.Cover(MathF.Max(sheet, Shape.Line(x, y, 0.16f, 0.98f, 0.84f, 0.5f, 0.03f)), e));
        Shape.Over(c, Shape.Hex("#4EA8DE"), Shape.Cover(Shape.Ellipse(x, y, 0.33f, 0.56f, 0.1f, 0.07f), e));
        var pin = Shape.Union(Shape.Circle(x, y, 0.62f, 0.6f, 0.11f), Shape.Polygon(x, y, (0.525f, 0.64f), (0.715f, 0.64f), (0.62f, 0.84f)));
        Shape.Over(c, Shape.Hex("#C8553D"), Shape.Cover(pin, e));
        // Unlike Glyphs.Pin, the hole is painted white on top, as cutting it would show the map
        // beneath.
        Shape.Over(c, White, Shape.Cover(Shape.Circle(x, y, 0.62f, 0.6f, 0.045f), e));
        return Framed(c, x, y, e);
    }

    /// <summary>A question mark in a speech bubble.</summary>
    public static float[] Quiz(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#9B5DE5");
        var bubble = Shape.Union(Shape.Box(x, y, 0.5f, 0.62f, 0.33f, 0.28f, 0.12f), Shape.Polygon(x, y, (0.3f, 0.86f), (0.46f, 0.88f), (0.26f, 1.04f)));
        Shape.Over(c, White, Shape.Cover(bubble, e));
        // The second term is -1, which changes nothing, above y 0.6 or right of the centre, and 1
        // elsewhere. It removes the lower left part of the ring and leaves the hook of the
        // question mark.
        var hook = MathF.Max(MathF.Abs(Shape.Circle(x, y, 0.5f, 0.55f, 0.12f)) - 0.045f, -(y < 0.6f || x > 0.5f ? 1f : -1f));
        // The stem starts at y 0.67, the bottom of the ring (0.55 + 0.12), so it continues the
        // hook where the cut ends.
        var mark = Shape.Union(hook, Shape.Line(x, y, 0.5f, 0.67f, 0.5f, 0.74f, 0.045f), Shape.Circle(x, y, 0.5f, 0.84f, 0.05f));
        Shape.Over(c, Shape.Hex("#5B2C91"), Shape.Cover(mark, e));
        return Framed(c, x, y, e);
    }

    /// <summary>A wall panel on its two posts beside a tree.</summary>
    public static float[] Park(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#F4A261");
        Shape.Over(c, Shape.Hex("#7A9E6E"), Shape.Cover(Shape.Box(x, y, 0.5f, 1.27f, 0.5f, 0.12f), e));
        // The posts reach up to y 0.75, behind the board whose lower edge is at 0.9, so they must
        // be painted before it.
        Shape.Over(c, Shape.Hex("#6B4A2E"), Shape.Cover(Shape.Union(Shape.Box(x, y, 0.25f, 1.0f, 0.03f, 0.25f), Shape.Box(x, y, 0.61f, 1.0f, 0.03f, 0.25f)), e));
        Shape.Over(c, Paper, Shape.Cover(Shape.Box(x, y, 0.43f, 0.7f, 0.3f, 0.2f, 0.03f), e));
        for (var line = 0; line < 3; line++)
        {
            Shape.Over(c, Ink, 0.6f * Shape.Cover(Shape.Box(x, y, 0.43f, 0.6f + line * 0.08f, 0.2f, 0.012f), e));
        }
        Shape.Over(c, Shape.Hex("#6B4A2E"), Shape.Cover(Shape.Box(x, y, 0.86f, 1.08f, 0.025f, 0.1f), e));
        // The crown comes after the trunk and covers its top, from y 0.98 to 1.02.
        Shape.Over(c, Shape.Hex("#3E7C4A"), Shape.Cover(Shape.Circle(x, y, 0.86f, 0.9f, 0.12f), e));
        return Framed(c, x, y, e);
    }

    /// <summary>
    /// Starts each cover with a fresh transparent array that the caller then paints on. The box is
    /// centred at 0.6957 with the same half height, so it fills the picture from y 0 to about
    /// 1.391.
    /// </summary>
    private static float[] Tile(float x, float y, float e, string colour)
    {
        var c = new float[4];
        Shape.Over(c, Shape.Hex(colour), Shape.Cover(Shape.Box(x, y, 0.5f, 0.6957f, 0.5f, 0.6957f, 0.06f), e));
        return c;
    }

    /// <summary>Keeps the drawing inside the tile's rounded corners.</summary>
    private static float[] Framed(float[] c, float x, float y, float e)
    {
        // Has to be the last step of a cover, because layers such as the lawns run to the
        // picture's sides and would otherwise fill the rounded corners. The box must match the one
        // in Tile.
        var inside = Shape.Cover(Shape.Box(x, y, 0.5f, 0.6957f, 0.5f, 0.6957f, 0.06f), e);
        // All four channels are scaled together because the colour is premultiplied; scaling alpha
        // alone would brighten the edge pixels when Write divides by it.
        return [c[0] * inside, c[1] * inside, c[2] * inside, c[3] * inside];
    }
}

/// <summary>
/// The pictures at the top of Dovrin Park's wall panels, as wide as the panel card (480 x 190): the
/// boating lake with its island and swan, the water mill with its wheel in the race, the orchard's
/// rows of apple trees. The picture is one unit wide, y down.
/// </summary>
internal static class Panels
{
    /// <summary>
    /// Used by the Write calls as the output size. One unit is 480 pixels, so the visible y range
    /// ends at 190 / 480, about 0.396, and shapes that reach further down are cropped by the
    /// picture.
    /// </summary>
    public const int Width = 480;
    public const int Height = 190;

    private static readonly byte[] White = Shape.Hex("#FFFFFF");
    private static readonly byte[] Ink = Shape.Hex("#1D2D3C");
    private static readonly byte[] Grass = Shape.Hex("#8AB17D");
    private static readonly byte[] FarGrass = Shape.Hex("#A9C99A");
    private static readonly byte[] Water = Shape.Hex("#4C9BD6");
    private static readonly byte[] Ripple = Shape.Hex("#A7D3F0");
    private static readonly byte[] Wood = Shape.Hex("#8B5E3C");
    private static readonly byte[] Bark = Shape.Hex("#6B4A2E");
    private static readonly byte[] Leaves = Shape.Hex("#3E7C4A");
    private static readonly byte[] LightLeaves = Shape.Hex("#5A9E4B");
    private static readonly byte[] Roof = Shape.Hex("#C8553D");
    private static readonly byte[] Apple = Shape.Hex("#D1495B");

    public static float[] Lake(float x, float y, float e)
    {
        // The sky is opaque, so each panel has full alpha everywhere and needs no framing step
        // like that of the covers.
        var c = Sky(x, y, e, 0.19f);
        Shape.Over(c, FarGrass, Shape.Cover(Shape.Ellipse(x, y, 0.25f, 0.23f, 0.4f, 0.07f), e));
        Shape.Over(c, Grass, Shape.Cover(Shape.Union(Shape.Ellipse(x, y, 0.82f, 0.24f, 0.38f, 0.07f), Shape.Box(x, y, 0.5f, 0.33f, 0.5f, 0.1f)), e));
        // The boathouse on the near bank, left.
        Shape.Over(c, Shape.Hex("#C9A66B"), Shape.Cover(Shape.Box(x, y, 0.12f, 0.255f, 0.06f, 0.035f), e));
        Shape.Over(c, Roof, Shape.Cover(Shape.Polygon(x, y, (0.12f, 0.17f), (0.2f, 0.222f), (0.04f, 0.222f)), e));
        Shape.Over(c, Ink, 0.85f * Shape.Cover(Shape.Box(x, y, 0.12f, 0.27f, 0.022f, 0.02f), e));
        // The lake, its island with a tree, the swan and a rowing boat.
        Shape.Over(c, Water, Shape.Cover(Shape.Ellipse(x, y, 0.56f, 0.31f, 0.4f, 0.065f), e));
        foreach (var (rx, ry) in new[] { (0.3f, 0.3f), (0.47f, 0.335f), (0.7f, 0.31f), (0.86f, 0.32f), (0.58f, 0.355f) })
        {
            Shape.Over(c, Ripple, Shape.Cover(Shape.Line(x, y, rx - 0.03f, ry, rx + 0.03f, ry, 0.003f), e));
        }
        Shape.Over(c, Shape.Hex("#6E9E5A"), Shape.Cover(Shape.Ellipse(x, y, 0.63f, 0.285f, 0.075f, 0.018f), e));
        // The foot is placed at the centre of the island's ellipse, and the tree is painted after
        // it so that the trunk stands on the ground.
        Tree(c, x, y, e, 0.63f, 0.285f, 0.03f, apples: false);
        // Body, neck and head are merged into one shape and painted once, so no soft seams appear
        // where they overlap.
        Shape.Over(c, White, Shape.Cover(Shape.Union(Shape.Ellipse(x, y, 0.4f, 0.318f, 0.028f, 0.011f),
            Shape.Line(x, y, 0.378f, 0.315f, 0.372f, 0.283f, 0.0045f), Shape.Circle(x, y, 0.375f, 0.281f, 0.0065f)), e));
        Shape.Over(c, Shape.Hex("#F4A261"), Shape.Cover(Shape.Polygon(x, y, (0.369f, 0.277f), (0.369f, 0.286f), (0.356f, 0.283f)), e));
        Shape.Over(c, Wood, Shape.Cover(Shape.Polygon(x, y, (0.73f, 0.33f), (0.83f, 0.33f), (0.81f, 0.348f), (0.75f, 0.348f)), e));
        Shape.Over(c, Bark, Shape.Cover(Shape.Line(x, y, 0.76f, 0.345f, 0.82f, 0.315f, 0.003f), e));
        foreach (var reed in new[] { 0.2f, 0.215f, 0.23f, 0.9f, 0.915f })
        {
            Shape.Over(c, Leaves, Shape.Cover(Shape.Line(x, y, reed, 0.33f, reed + 0.004f, 0.295f, 0.0025f), e));
        }
        return c;
    }

    public static float[] Mill(float x, float y, float e)
    {
        var c = Sky(x, y, e, 0.2f);
        Shape.Over(c, FarGrass, Shape.Cover(Shape.Ellipse(x, y, 0.75f, 0.24f, 0.45f, 0.08f), e));
        Shape.Over(c, Grass, Shape.Cover(Shape.Box(x, y, 0.5f, 0.33f, 0.5f, 0.08f), e));
        // The mill: stone walls, a red roof, two windows and a door.
        Shape.Over(c, Shape.Hex("#E4D6B8"), Shape.Cover(Shape.Box(x, y, 0.42f, 0.235f, 0.14f, 0.085f), e));
        for (var course = 0; course < 4; course++)
        {
            // Rows of stonework at y 0.18, 0.215, 0.25 and 0.285. The roof, windows and door are
            // painted later and cover the lines where they cross.
            Shape.Over(c, Shape.Hex("#C9B48E"), Shape.Cover(Shape.Box(x, y, 0.42f, 0.18f + course * 0.035f, 0.14f, 0.002f), e));
        }
        Shape.Over(c, Roof, Shape.Cover(Shape.Polygon(x, y, (0.31f, 0.085f), (0.53f, 0.085f), (0.585f, 0.152f), (0.255f, 0.152f)), e));
        foreach (var wx in new[] { 0.34f, 0.5f })
        {
            Shape.Over(c, Ink, Shape.Cover(Shape.Box(x, y, wx, 0.2f, 0.022f, 0.022f, 0.004f), e));
        }
        Shape.Over(c, Wood, Shape.Cover(Shape.Box(x, y, 0.42f, 0.29f, 0.028f, 0.03f, 0.004f), e));
        // The race under the wheel.
        Shape.Over(c, Water, Shape.Cover(Shape.Box(x, y, 0.5f, 0.37f, 0.5f, 0.03f), e));
        foreach (var rx in new[] { 0.1f, 0.3f, 0.52f, 0.88f })
        {
            Shape.Over(c, Ripple, Shape.Cover(Shape.Line(x, y, rx - 0.035f, 0.372f, rx + 0.035f, 0.372f, 0.003f), e));
        }
        // The water wheel beside the wall: rims, spokes, buckets round its edge, the hub.
        var (wheelX, wheelY, radius) = (0.68f, 0.25f, 0.105f);
        // The wheel is gathered into a single distance through both loops and painted once
        // afterwards, which keeps its crossing parts one solid colour.
        var wheel = Shape.Union(MathF.Abs(Shape.Circle(x, y, wheelX, wheelY, radius)) - 0.007f, MathF.Abs(Shape.Circle(x, y, wheelX, wheelY, radius * 0.62f)) - 0.005f);
        for (var spoke = 0; spoke < 8; spoke++)
        {
            // Eight spokes 45 degrees apart, from the centre to the outer rim. Spoke 1 ends at
            // 0.68 + 0.105 * 0.707, about 0.754, and at y 0.324.
            var a = spoke * MathF.PI / 4;
            wheel = Shape.Union(wheel, Shape.Line(x, y, wheelX, wheelY, wheelX + radius * MathF.Cos(a), wheelY + radius * MathF.Sin(a), 0.004f));
        }
        for (var bucket = 0; bucket < 16; bucket++)
        {
            // Sixteen steps of 22.5 degrees, so every second bucket sits at the end of a spoke.
            // They are centred 0.008 outside the rim and overlap it.
            var a = bucket * MathF.PI / 8;
            wheel = Shape.Union(wheel, Shape.Circle(x, y, wheelX + (radius + 0.008f) * MathF.Cos(a), wheelY + (radius + 0.008f) * MathF.Sin(a), 0.009f));
        }
        Shape.Over(c, Bark, Shape.Cover(wheel, e));
        Shape.Over(c, Shape.Hex("#5B6B7A"), Shape.Cover(Shape.Circle(x, y, wheelX, wheelY, 0.016f), e));
        // A millstone in the yard.
        Shape.Over(c, Shape.Hex("#A8A29A"), Shape.Cover(Shape.Cut(Shape.Ellipse(x, y, 0.2f, 0.31f, 0.05f, 0.017f), Shape.Ellipse(x, y, 0.2f, 0.308f, 0.012f, 0.004f)), e));
        Tree(c, x, y, e, 0.08f, 0.29f, 0.05f, apples: false);
        return c;
    }

    public static float[] Orchard(float x, float y, float e)
    {
        var c = Sky(x, y, e, 0.17f);
        Shape.Over(c, FarGrass, Shape.Cover(Shape.Box(x, y, 0.5f, 0.28f, 0.5f, 0.12f), e));
        Shape.Over(c, Grass, Shape.Cover(Shape.Union(Shape.Ellipse(x, y, 0.3f, 0.34f, 0.55f, 0.09f), Shape.Box(x, y, 0.5f, 0.36f, 0.5f, 0.04f)), e));
        // The far row comes first, with trees about half the size and higher on the picture. The
        // nearer row is painted over it, which gives the depth.
        for (var tree = 0; tree < 6; tree++)
        {
            Tree(c, x, y, e, 0.09f + tree * 0.165f, 0.2f, 0.03f, apples: true);
        }
        for (var tree = 0; tree < 4; tree++)
        {
            Tree(c, x, y, e, 0.16f + tree * 0.23f, 0.305f, 0.058f, apples: true);
        }
        // The fence along the front, and a basket of apples.
        var fence = Shape.Union(Shape.Box(x, y, 0.5f, 0.345f, 0.5f, 0.004f), Shape.Box(x, y, 0.5f, 0.37f, 0.5f, 0.004f));
        for (var post = 0; post < 11; post++)
        {
            fence = Shape.Union(fence, Shape.Box(x, y, 0.04f + post * 0.1f, 0.36f, 0.006f, 0.03f, 0.002f));
        }
        Shape.Over(c, Shape.Hex("#C9A66B"), Shape.Cover(fence, e));
        // The apples go in before the basket, whose rim at y 0.335 hides the undersides of the
        // lower ones, so they look as if they lie in it.
        foreach (var (ax, ay) in new[] { (0.82f, 0.33f), (0.845f, 0.326f), (0.87f, 0.331f), (0.833f, 0.318f), (0.858f, 0.318f) })
        {
            Shape.Over(c, Apple, Shape.Cover(Shape.Circle(x, y, ax, ay, 0.011f), e));
        }
        Shape.Over(c, Wood, Shape.Cover(Shape.Polygon(x, y, (0.8f, 0.335f), (0.89f, 0.335f), (0.88f, 0.37f), (0.81f, 0.37f)), e));
        return c;
    }

    /// <summary>A sky lightening towards the horizon, with the sun and a cloud.</summary>
    private static float[] Sky(float x, float y, float e, float horizon)
    {
        var c = new float[4];
        // Runs from 0 at the top to 1 at the horizon and stays 1 below it. The colour goes from
        // (150, 205, 240) to (230, 245, 248), halfway being (190, 225, 244), so the casts to byte
        // stay in range.
        var t = Math.Clamp(y / horizon, 0, 1);
        Shape.Over(c, [(byte)(150 + 80 * t), (byte)(205 + 40 * t), (byte)(240 + 8 * t)], 1);
        Shape.Over(c, Shape.Hex("#F4D35E"), Shape.Cover(Shape.Circle(x, y, 0.9f, 0.07f, 0.035f), e));
        // The cloud's parts are merged before the 0.9 opacity is applied; painted one by one,
        // their overlaps would show as denser patches.
        Shape.Over(c, White, 0.9f * Shape.Cover(Shape.Union(Shape.Circle(x, y, 0.2f, 0.075f, 0.026f), Shape.Circle(x, y, 0.235f, 0.06f, 0.032f),
            Shape.Circle(x, y, 0.27f, 0.077f, 0.022f), Shape.Box(x, y, 0.235f, 0.087f, 0.055f, 0.012f, 0.012f)), e));
        return c;
    }

    /// <summary>A round tree on its trunk, its foot at (x, y), with or without apples.</summary>
    private static void Tree(float[] c, float x, float y, float e, float foot, float ground, float size, bool apples)
    {
        // The tree stands at (foot, ground), while x and y are the point being coloured. All
        // measures are multiples of size, the radius of the main crown ball, whose centre is 1.9
        // sizes above the ground. The tree is thus 2.9 sizes tall, about 0.168 for the orchard's
        // front row.
        var top = ground - size * 1.9f;
        // The trunk is one size tall and the crown's main ball ends 0.9 sizes above the ground, so
        // the two overlap and no gap shows between them.
        Shape.Over(c, Bark, Shape.Cover(Shape.Box(x, y, foot, ground - size * 0.5f, size * 0.13f, size * 0.5f), e));
        Shape.Over(c, Leaves, Shape.Cover(Shape.Union(Shape.Circle(x, y, foot, top, size), Shape.Circle(x, y, foot - size * 0.6f, top + size * 0.35f, size * 0.7f),
            Shape.Circle(x, y, foot + size * 0.6f, top + size * 0.35f, size * 0.7f)), e));
        Shape.Over(c, LightLeaves, Shape.Cover(Shape.Circle(x, y, foot - size * 0.25f, top - size * 0.3f, size * 0.45f), e));
        if (!apples)
        {
            return;
        }
        // Offsets from the centre of the crown in units of size, so the apples keep their places
        // in the leaves on trees of either row.
        foreach (var (ax, ay) in new[] { (-0.5f, 0.2f), (0.3f, -0.3f), (0.6f, 0.5f), (-0.1f, 0.6f), (-0.7f, -0.2f) })
        {
            Shape.Over(c, Apple, Shape.Cover(Shape.Circle(x, y, foot + ax * size, top + ay * size, size * 0.14f), e));
        }
    }
}
