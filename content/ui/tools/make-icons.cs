#:property PublishAot=false
#:package StbImageWriteSharp@1.16.7
// Writes the app's button icons and the covers of the menu cards whose books have no page art:
// white glyphs (the scene tints them) into ../icons/ and, for the books' own buttons, into each
// product's assets/ui/ (a bundle carries its own pictures). Shapes are distance fields, smoothed
// at their edges. Run from this folder: dotnet run make-icons.cs
using StbImageWriteSharp;

var content = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", ".."));
var menu = Path.Combine(content, "ui", "icons");
string Book(string product) => Path.Combine(content, "products", product, "assets", "ui");

WriteGlyph(Path.Combine(menu, "chevron.png"), 64, Glyphs.Chevron);
Write(Path.Combine(menu, "cover_welcome.png"), 92, 128, Covers.Welcome);
Write(Path.Combine(menu, "cover_map.png"), 92, 128, Covers.Map);
Write(Path.Combine(menu, "cover_quiz.png"), 92, 128, Covers.Quiz);
Write(Path.Combine(menu, "cover_park.png"), 92, 128, Covers.Park);
foreach (var product in new[] { "ostrel_welcome", "ostrel_tower", "ostrel_birds", "ostrel_messages", "ostrel_map", "ostrel_quiz", "dovrin_park" })
{
    WriteGlyph(Path.Combine(Book(product), "home.png"), 64, Glyphs.Home);
}
WriteGlyph(Path.Combine(content, "ui", "home.png"), 64, Glyphs.Home);
WriteGlyph(Path.Combine(Book("dovrin_park"), "chevron.png"), 64, Glyphs.Chevron);
WriteGlyph(Path.Combine(Book("dovrin_park"), "back.png"), 64, Glyphs.Back);
WriteGlyph(Path.Combine(Book("ostrel_tower"), "reset.png"), 64, Glyphs.Reset);
WriteGlyph(Path.Combine(Book("ostrel_messages"), "record.png"), 64, Glyphs.Record);
WriteGlyph(Path.Combine(Book("ostrel_messages"), "send.png"), 64, Glyphs.Send);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "lid.png"), 64, Glyphs.Lid);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "sparkle.png"), 64, Glyphs.Sparkle);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "egg.png"), 64, Glyphs.Egg);
WriteGlyph(Path.Combine(Book("ostrel_birds"), "calm.png"), 64, Glyphs.Calm);

static void Write(string path, int width, int height, Func<float, float, float, float[]> at)
{
    var pixels = new byte[width * height * 4];
    var edge = 1.2f / width;
    for (var y = 0; y < height; y++)
    {
        for (var x = 0; x < width; x++)
        {
            // Shapes are laid out in a box one unit wide, y down, as tall as the picture is.
            var c = at((x + 0.5f) / width, (y + 0.5f) / width, edge);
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
        var a = glyph(x, y, edge);
        return [255 * a, 255 * a, 255 * a, a];
    });

/// <summary>Signed distances (negative inside) and their blending into a premultiplied colour.</summary>
internal static class Shape
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry) =>
        (MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry)) - 1) * MathF.Min(rx, ry);

    public static float Box(float x, float y, float cx, float cy, float hx, float hy, float round = 0)
    {
        var dx = MathF.Abs(x - cx) - hx + round;
        var dy = MathF.Abs(y - cy) - hy + round;
        var outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        return outside + MathF.Min(MathF.Max(dx, dy), 0) - round;
    }

    /// <summary>A stroke of the given half-width from one point to another, round at its ends.</summary>
    public static float Line(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        var (px, py, vx, vy) = (x - ax, y - ay, bx - ax, by - ay);
        var t = Math.Clamp((px * vx + py * vy) / (vx * vx + vy * vy), 0, 1);
        return MathF.Sqrt((px - vx * t) * (px - vx * t) + (py - vy * t) * (py - vy * t)) - half;
    }

    /// <summary>A convex polygon given clockwise in picture coordinates (y down).</summary>
    public static float Polygon(float x, float y, params (float X, float Y)[] corners)
    {
        var inside = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
            var (nx, ny) = (b.Y - a.Y, a.X - b.X);
            var length = MathF.Sqrt(nx * nx + ny * ny);
            inside = MathF.Max(inside, ((x - a.X) * nx + (y - a.Y) * ny) / length);
        }
        return inside;
    }

    public static float Union(params float[] distances) => distances.Min();

    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    public static float Cover(float distance, float edge) => Math.Clamp(0.5f - distance / edge, 0, 1);

    public static void Over(float[] into, byte[] colour, float alpha)
    {
        for (var i = 0; i < 3; i++)
        {
            into[i] = colour[i] * alpha + into[i] * (1 - alpha);
        }
        into[3] = alpha + into[3] * (1 - alpha);
    }

    public static byte[] Hex(string hex) => [Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16)];
}

/// <summary>White button glyphs, the coverage of each point of the unit square.</summary>
internal static class Glyphs
{
    private const float Stroke = 0.055f;

    public static float Chevron(float x, float y, float e) =>
        Shape.Cover(Shape.Union(Shape.Line(x, y, 0.38f, 0.22f, 0.64f, 0.5f, 0.07f), Shape.Line(x, y, 0.64f, 0.5f, 0.38f, 0.78f, 0.07f)), e);

    public static float Back(float x, float y, float e) => Chevron(1 - x, y, e);

    public static float Home(float x, float y, float e)
    {
        var roof = Shape.Union(Shape.Line(x, y, 0.14f, 0.5f, 0.5f, 0.17f, Stroke), Shape.Line(x, y, 0.5f, 0.17f, 0.86f, 0.5f, Stroke));
        var walls = Shape.Cut(Shape.Box(x, y, 0.5f, 0.64f, 0.25f, 0.2f, 0.03f), Shape.Box(x, y, 0.5f, 0.62f, 0.25f - Stroke * 2, 0.2f - Stroke * 1.6f));
        var door = Shape.Box(x, y, 0.5f, 0.73f, 0.065f, 0.11f, 0.02f);
        return Shape.Cover(Shape.Union(roof, Shape.Cut(walls, Shape.Box(x, y, 0.5f, 0.3f, 0.3f, 0.12f)), door), e);
    }

    /// <summary>A circular arrow coming round: the ring open at the top right, its head at the top.</summary>
    public static float Reset(float x, float y, float e)
    {
        var ring = MathF.Abs(Shape.Circle(x, y, 0.5f, 0.54f, 0.26f)) - Stroke;
        var angle = MathF.Atan2(y - 0.54f, x - 0.5f);
        var arc = angle is > -1.45f and < -0.25f ? 1f : ring;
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
        static float Star(float x, float y, float cx, float cy, float r) =>
            Shape.Union(Shape.Polygon(x, y, (cx, cy - r), (cx + r * 0.22f, cy), (cx, cy + r), (cx - r * 0.22f, cy)),
                        Shape.Polygon(x, y, (cx - r, cy), (cx, cy - r * 0.22f), (cx + r, cy), (cx, cy + r * 0.22f)));
        return Shape.Cover(Shape.Union(Star(x, y, 0.44f, 0.54f, 0.32f), Star(x, y, 0.78f, 0.24f, 0.14f)), e);
    }

    public static float Egg(float x, float y, float e) =>
        Shape.Cover(Shape.Union(Shape.Circle(x, y, 0.5f, 0.6f, 0.22f), Shape.Ellipse(x, y, 0.5f, 0.52f, 0.205f, 0.3f)), e);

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
        Shape.Over(c, Shape.Hex("#D9CFB8"), Shape.Cover(MathF.Max(sheet, Shape.Box(x, y, 0.5f, 0.7f, 0.113f, 0.42f)), e));
        Shape.Over(c, Shape.Hex("#C9A66B"), Shape.Cover(MathF.Max(sheet, Shape.Line(x, y, 0.16f, 0.98f, 0.84f, 0.5f, 0.03f)), e));
        Shape.Over(c, Shape.Hex("#4EA8DE"), Shape.Cover(Shape.Ellipse(x, y, 0.33f, 0.56f, 0.1f, 0.07f), e));
        var pin = Shape.Union(Shape.Circle(x, y, 0.62f, 0.6f, 0.11f), Shape.Polygon(x, y, (0.525f, 0.64f), (0.715f, 0.64f), (0.62f, 0.84f)));
        Shape.Over(c, Shape.Hex("#C8553D"), Shape.Cover(pin, e));
        Shape.Over(c, White, Shape.Cover(Shape.Circle(x, y, 0.62f, 0.6f, 0.045f), e));
        return Framed(c, x, y, e);
    }

    /// <summary>A question mark in a speech bubble.</summary>
    public static float[] Quiz(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#9B5DE5");
        var bubble = Shape.Union(Shape.Box(x, y, 0.5f, 0.62f, 0.33f, 0.28f, 0.12f), Shape.Polygon(x, y, (0.3f, 0.86f), (0.46f, 0.88f), (0.26f, 1.04f)));
        Shape.Over(c, White, Shape.Cover(bubble, e));
        var hook = MathF.Max(MathF.Abs(Shape.Circle(x, y, 0.5f, 0.55f, 0.12f)) - 0.045f, -(y < 0.6f || x > 0.5f ? 1f : -1f));
        var mark = Shape.Union(hook, Shape.Line(x, y, 0.5f, 0.67f, 0.5f, 0.74f, 0.045f), Shape.Circle(x, y, 0.5f, 0.84f, 0.05f));
        Shape.Over(c, Shape.Hex("#5B2C91"), Shape.Cover(mark, e));
        return Framed(c, x, y, e);
    }

    /// <summary>A wall panel on its two posts beside a tree.</summary>
    public static float[] Park(float x, float y, float e)
    {
        var c = Tile(x, y, e, "#F4A261");
        Shape.Over(c, Shape.Hex("#7A9E6E"), Shape.Cover(Shape.Box(x, y, 0.5f, 1.27f, 0.5f, 0.12f), e));
        Shape.Over(c, Shape.Hex("#6B4A2E"), Shape.Cover(Shape.Union(Shape.Box(x, y, 0.25f, 1.0f, 0.03f, 0.25f), Shape.Box(x, y, 0.61f, 1.0f, 0.03f, 0.25f)), e));
        Shape.Over(c, Paper, Shape.Cover(Shape.Box(x, y, 0.43f, 0.7f, 0.3f, 0.2f, 0.03f), e));
        for (var line = 0; line < 3; line++)
        {
            Shape.Over(c, Ink, 0.6f * Shape.Cover(Shape.Box(x, y, 0.43f, 0.6f + line * 0.08f, 0.2f, 0.012f), e));
        }
        Shape.Over(c, Shape.Hex("#6B4A2E"), Shape.Cover(Shape.Box(x, y, 0.86f, 1.08f, 0.025f, 0.1f), e));
        Shape.Over(c, Shape.Hex("#3E7C4A"), Shape.Cover(Shape.Circle(x, y, 0.86f, 0.9f, 0.12f), e));
        return Framed(c, x, y, e);
    }

    private static float[] Tile(float x, float y, float e, string colour)
    {
        var c = new float[4];
        Shape.Over(c, Shape.Hex(colour), Shape.Cover(Shape.Box(x, y, 0.5f, 0.6957f, 0.5f, 0.6957f, 0.06f), e));
        return c;
    }

    /// <summary>Keeps the drawing inside the tile's rounded corners.</summary>
    private static float[] Framed(float[] c, float x, float y, float e)
    {
        var inside = Shape.Cover(Shape.Box(x, y, 0.5f, 0.6957f, 0.5f, 0.6957f, 0.06f), e);
        return [c[0] * inside, c[1] * inside, c[2] * inside, c[3] * inside];
    }
}
