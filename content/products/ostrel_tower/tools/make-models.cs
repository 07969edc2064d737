#:property PublishAot=false
// Writes the tower book's low-poly models as glTF files into ../assets/models, and the welcome book's
// copies in printed colours into ../../ostrel_welcome/assets/models.
// Run from this folder: dotnet run make-models.cs
// Shapes are laid out in the engine's space (left-handed, y up, the viewer at -z, millimetres) and
// mirrored into glTF's right-handed space on the way out, as the model reader mirrors them back.
// Each model wears the colouring region of its page: every part takes its texture coordinates from
// where that part is drawn on the page (tools/TargetBuilder/SamplePages.cs draws them), so the
// visitor's colours land where they were painted. The tool prints each page's region for the scene.
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

var folder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", "assets", "models"));
Directory.CreateDirectory(folder);
foreach (var (name, nodes, drawn) in new[]
{
    ("Tower", Shapes.Tower(), Drawings.Tower(1000, 0.85f, 0)),
    ("TowerExploded", Shapes.Tower(), Drawings.Tower(1040, 0.72f, 38)),
    ("BellTower", Shapes.BellTower(), Drawings.BellTower()),
    ("Balloon", Shapes.Balloon(), Drawings.Balloon()),
})
{
    var path = Path.Combine(folder, name + ".gltf");
    File.WriteAllText(path, Gltf.Write(name, nodes, drawn));
    Console.WriteLine($"wrote {path}; its page's colouring region: {drawn.Region.Describe()}");
}

// The welcome book's viewer shows the same models without a page, in the artwork's printed colours.
var welcome = Path.GetFullPath(args.Length > 1 ? args[1] : Path.Combine("..", "..", "ostrel_welcome", "assets", "models"));
Directory.CreateDirectory(welcome);
foreach (var (name, nodes) in new[] { ("Tower", Shapes.Tower()), ("BellTower", Shapes.BellTower()), ("Balloon", Shapes.Balloon()) })
{
    var path = Path.Combine(welcome, name + ".gltf");
    File.WriteAllText(path, Gltf.Write(name, nodes, drawn: null));
    Console.WriteLine($"wrote {path}");
}

/// <summary>A rectangle of page pixels (top-left origin; the page is 827 x 1169 pixels, 0.21 m wide).</summary>
internal readonly record struct PageRect(float Left, float Top, float Right, float Bottom)
{
    private const float PixelMetres = 0.21f / 827f;

    public PageRect Union(PageRect other) => new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public PageRect Grown(float by) => new(MathF.Floor(Left - by), MathF.Floor(Top - by), MathF.Ceiling(Right + by), MathF.Ceiling(Bottom + by));

    /// <summary>Texture coordinates of a page pixel in this region, v up from the region's bottom.</summary>
    public Vector2 Uv(Vector2 pixel) => new((pixel.X - Left) / (Right - Left), 1 - (pixel.Y - Top) / (Bottom - Top));

    /// <summary>The capture plane for the scene: its place on the page (x right, z up the page, metres) and its scale as a 10-unit plane, and the region camera's orthographic size.</summary>
    public string Describe()
    {
        var (width, height) = ((Right - Left) * PixelMetres, (Bottom - Top) * PixelMetres);
        return FormattableString.Invariant($"pixels {Left},{Top} to {Right},{Bottom}; position [{((Left + Right) / 2 - 413.5f) * PixelMetres:F4}, 0.0005, {(584.5f - (Top + Bottom) / 2) * PixelMetres:F4}], scale [{width / 10:F6}, 1, {height / 10:F6}], orthographicSize {height / 2:F5}");
    }
}

/// <summary>
/// A slice of a model between two heights (millimetres) and where it is drawn: its middle line, its top and bottom
/// on the page, and how far the page draws it out to each side for the model's half width.
/// </summary>
internal readonly record struct Band(float ModelBottom, float ModelTop, float ModelHalfWidth, float DrawnX, float DrawnBottom, float DrawnTop, float DrawnHalfWidth)
{
    public Vector2 Pixel(Vector3 p) => new(DrawnX + p.X * DrawnHalfWidth / ModelHalfWidth, float.Lerp(DrawnBottom, DrawnTop, (p.Y - ModelBottom) / (ModelTop - ModelBottom)));

    public PageRect Box => new(DrawnX - DrawnHalfWidth, DrawnTop, DrawnX + DrawnHalfWidth, DrawnBottom);
}

/// <summary>Where each node of a model is drawn on its page: its bands by height, and the page's colouring region round them all with a margin.</summary>
internal sealed class Drawing(Dictionary<string, Band[]> bands)
{
    public PageRect Region { get; } = bands.Values.SelectMany(b => b).Select(b => b.Box).Aggregate((a, b) => a.Union(b)).Grown(17);

    /// <summary>The texture coordinate of a point of a node: from the band at its height, the nearest band past either end.</summary>
    public Vector2 Uv(string node, Vector3 p)
    {
        var slices = bands[node];
        var band = slices.FirstOrDefault(b => p.Y >= b.ModelBottom && p.Y <= b.ModelTop, p.Y < slices[0].ModelBottom ? slices[0] : slices[^1]);
        return Region.Uv(band.Pixel(p));
    }
}

/// <summary>
/// The pages' drawings as the page generator lays them out (its Tower, Balloon): storeys of page-pixel widths and
/// heights at a scale, each capped by a 10-pixel ledge and rising a gap above the one below, the roof 190 pixels
/// high with its pole 60 more; rounded as it rounds them.
/// </summary>
internal static class Drawings
{
    private const float Middle = 413;
    private const float Inset = 5;

    public static Drawing Tower(float bottom, float scale, float gap)
    {
        var drawn = Storeys(bottom, scale, gap, [(260, 150), (230, 150), (200, 150), (170, 130)]);
        return new Drawing(new()
        {
            ["Base"] = [Slice(0, 28.5f, 19, drawn[0])],
            ["Hall"] = [Slice(28.5f, 48, 17, drawn[1])],
            ["Gallery"] = [Slice(48, 69, 17, drawn[2])],
            ["Bell"] = [Slice(69, 91, 15, drawn[3])],
            ["Spire"] = Spire(91, 18, drawn[4], scale),
        });
    }

    public static Drawing BellTower()
    {
        const float scale = 0.85f;
        var drawn = Storeys(1000, scale, 0, [(260, 150), (230, 150), (200, 210)]);
        var belfry = Slice(48, 83, 17, drawn[2]);
        return new Drawing(new()
        {
            ["Base"] = [Slice(0, 28.5f, 19, drawn[0])],
            ["Hall"] = [Slice(28.5f, 48, 17, drawn[1])],
            ["Belfry"] = [belfry],
            ["Bell"] = [belfry],
            ["Spire"] = Spire(83, 19.5f, drawn[3], scale),
        });
    }

    /// <summary>The red balloon at the float page's left: its envelope (inside its outline, as a storey), the ropes and the basket under it.</summary>
    public static Drawing Balloon()
    {
        const float x = 150, top = 520;
        return new Drawing(new()
        {
            ["Body"] =
            [
                new Band(5, 13, 8.8f, x, top + 162, top + 140, 14),
                new Band(13, 20.5f, 5, x, top + 140, top + 113, 20),
                new Band(20.5f, 72, 22, x, top + 108, top + 5, 44),
            ],
        });
    }

    /// <summary>Each storey's bottom and top (its ledge's top) in page pixels, and last the roof's bottom.</summary>
    private static List<(float Bottom, float Top, float HalfWidth)> Storeys(float bottom, float scale, float gap, (float Width, float Height)[] storeys)
    {
        float S(float v) => MathF.Round(v * scale, MidpointRounding.ToEven);
        var drawn = new List<(float, float, float)>();
        foreach (var (width, height) in storeys)
        {
            var top = bottom - S(height) - S(10);
            drawn.Add((bottom, top, S(width / 2)));
            bottom = top - gap;
        }
        drawn.Add((bottom, bottom - S(190), S(95)));
        return drawn;
    }

    /// <summary>
    /// A storey or the roof, drawn a few pixels inside its outline, so that the model's flat tops and bottoms, which
    /// take the drawing's edge lines, wear the part itself rather than the ink or the paper round it.
    /// </summary>
    private static Band Slice(float modelBottom, float modelTop, float modelHalfWidth, (float Bottom, float Top, float HalfWidth) drawn) =>
        new(modelBottom, modelTop, modelHalfWidth, Middle, drawn.Bottom - Inset, drawn.Top + Inset, drawn.HalfWidth - Inset);

    /// <summary>The roof up to its tip, then at the roof's width scale the pole, the flag (drawn 30 to 60 pixels above the tip) and the pole's top.</summary>
    private static Band[] Spire(float bottom, float radius, (float Bottom, float Top, float HalfWidth) roof, float scale)
    {
        var roofBand = Slice(bottom, bottom + 31, radius, roof);
        float Above(float pixels) => roof.Top - MathF.Round(pixels * scale);
        Band Pole(float from, float to, float drawnFrom, float drawnTo) => new(bottom + from, bottom + to, radius, Middle, Above(drawnFrom), Above(drawnTo), roofBand.DrawnHalfWidth);
        return [roofBand, Pole(31, 36.5f, 0, 30), Pole(36.5f, 42.5f, 30, 60), Pole(42.5f, 50, 60, 62)];
    }
}

/// <summary>The colours of the book's artwork, as they read on paper.</summary>
internal static class Palette
{
    public static readonly Vector3 StoneLight = Hex("#D2B796");
    public static readonly Vector3 StoneDark = Hex("#A88C6E");
    public static readonly Vector3 Ledge = Hex("#6E5A48");
    public static readonly Vector3 Plinth = Hex("#8E8A80");
    public static readonly Vector3 Roof = Hex("#C0392B");
    public static readonly Vector3 Glass = Hex("#24487E");
    public static readonly Vector3 Flag = Hex("#F5C431");
    public static readonly Vector3 Pole = Hex("#3B3B3B");
    public static readonly Vector3 Gold = Hex("#E3AE2F");
    public static readonly Vector3 Timber = Hex("#5C3B22");
    public static readonly Vector3 Envelope = Hex("#D2473A");
    public static readonly Vector3 Cream = Hex("#F4EEE2");
    public static readonly Vector3 Basket = Hex("#8A5A30");

    private static Vector3 Hex(string hex) =>
        new(Convert.ToByte(hex[1..3], 16) / 255f, Convert.ToByte(hex[3..5], 16) / 255f, Convert.ToByte(hex[5..7], 16) / 255f);
}

/// <summary>One node of a model: its pivot and one flat-shaded mesh per colour.</summary>
internal sealed class ModelNode(string name, Vector3 pivot = default)
{
    /// <summary>
    /// Colours are compared by value, so two palette entries with equal components would share one
    /// mesh.
    /// </summary>
    private readonly Dictionary<Vector3, MeshBuilder> _byColour = new();

    public string Name { get; } = name;

    /// <summary>
    /// Geometry is still laid out in the model's own coordinates; Gltf.Write subtracts the pivot
    /// from the points and stores it as the node's translation. Turning the node then turns it
    /// about this point.
    /// </summary>
    public Vector3 Pivot { get; } = pivot;

    public IEnumerable<(Vector3 Colour, MeshBuilder Mesh)> Meshes => _byColour.Select(p => (p.Key, p.Value));

    /// <summary>
    /// Asking again for a colour returns the same builder, so later shapes are appended to the
    /// earlier ones. A builder that is asked for but left empty is skipped by Gltf.Write.
    /// </summary>
    public MeshBuilder In(Vector3 colour) => _byColour.TryGetValue(colour, out var mesh) ? mesh : _byColour[colour] = new MeshBuilder();
}

/// <summary>
/// Flat-shaded triangles. Each triangle is turned so that its front faces <c>outward</c>: in the
/// engine a front face has cross(b - a, c - a) along its normal.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Runs in step with Normals, three entries to a triangle. Corners are not shared between
    /// triangles, which keeps the shading flat, and Gltf.Write counts on the groups of three.
    /// </summary>
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    /// <summary>
    /// outward only has to point to the right side of the face; its length and exact angle don't
    /// matter. For a = (0,0,0), b = (1,0,0), c = (0,1,0) the cross product is (0,0,1); with outward
    /// = (0,0,-1) b and c are swapped and the normal becomes (0,0,-1).
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var cross = Vector3.Cross(b - a, c - a);
        // Drops triangles with no area, which have no normal to compute. Other shapes rely on
        // this: where a radius is zero, at a spire's tip or a lathe's end, half of each quad
        // collapses to a line.
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }
        if (Vector3.Dot(cross, outward) < 0)
        {
            (b, c) = (c, b);
            cross = -cross;
        }
        var normal = Vector3.Normalize(cross);
        foreach (var p in new[] { a, b, c })
        {
            Positions.Add(p);
            Normals.Add(normal);
        }
    }

    /// <summary>
    /// The corners must go round the edge in order, since the split runs from a to c. Each half
    /// gets its own normal, so the four should lie in one plane.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A convex polygon in a plane, as a fan.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 outward)
    {
        // n points give n - 2 triangles, and fewer than three give none.
        for (var i = 1; i + 1 < points.Count; i++)
        {
            Triangle(points[0], points[i], points[i + 1], outward);
        }
    }

    /// <summary>A ring of flat faces between two radii: a storey, a ledge or, with a zero top radius, a spire.</summary>
    public void Frustum(int sides, float bottomRadius, float topRadius, float bottom, float top, bool caps = true)
    {
        // The radii reach to the corners, not to the middle of the flats: an eight-sided ring of
        // radius 17 has its flats about 15.7 from the axis.
        var lower = Ring(sides, bottomRadius, bottom);
        var upper = Ring(sides, topRadius, top);
        for (var k = 0; k < sides; k++)
        {
            var next = (k + 1) % sides;
            var mid = Shapes.FaceAngle(k, sides);
            // Tilts the outward direction with the wall: up where the ring narrows, down where it
            // widens, as in the basket (7.5 to 8.5 over 7, about -0.14). top must lie above
            // bottom, or the division fails.
            var slope = (bottomRadius - topRadius) / (top - bottom);
            var outward = new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid));
            Quad(lower[k], lower[next], upper[next], upper[k], outward);
        }
        if (caps)
        {
            Polygon(upper, Vector3.UnitY);
            Polygon(lower, -Vector3.UnitY);
        }
    }

    /// <summary>A box from its centre and three half-axes.</summary>
    public void Box(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Vector3 halfDepth)
    {
        // Each half-axis in turn points to a pair of opposite faces while the other two span them.
        // The axes may lean, as the balloon's ropes do; Triangle sorts out the winding.
        foreach (var (axis, u, v) in new[] { (halfRight, halfUp, halfDepth), (halfUp, halfDepth, halfRight), (halfDepth, halfRight, halfUp) })
        {
            foreach (var sign in new[] { 1f, -1f })
            {
                var c = centre + axis * sign;
                Quad(c - u - v, c + u - v, c + u + v, c - u + v, axis * sign);
            }
        }
    }

    public void Box(Vector3 centre, Vector3 size) =>
        Box(centre, new Vector3(size.X / 2, 0, 0), new Vector3(0, size.Y / 2, 0), new Vector3(0, 0, size.Z / 2));

    /// <summary>A convex outline drawn on a plane (origin, right, up) and pushed out along its normal by a depth.</summary>
    public void Slab(Vector3 origin, Vector3 right, Vector3 up, IReadOnlyList<Vector2> outline, float depth)
    {
        // For right = +x and up = +y this gives -z, towards the viewer. The origin therefore lies
        // on the back face, and the front is depth nearer the viewer.
        var normal = Vector3.Normalize(Vector3.Cross(up, right));
        var front = outline.Select(p => origin + right * p.X + up * p.Y + normal * depth).ToList();
        var back = outline.Select(p => origin + right * p.X + up * p.Y).ToList();
        Polygon(front, normal);
        Polygon(back, -normal);
        var centre = front.Aggregate(Vector3.Zero, (s, p) => s + p) / front.Count;
        for (var i = 0; i < outline.Count; i++)
        {
            var j = (i + 1) % outline.Count;
            var edgeMid = (front[i] + front[j]) / 2;
            // The direction from the centre to the edge's middle points outwards only because the
            // outline is convex. The outline may run either way round.
            Quad(back[i], back[j], front[j], front[i], edgeMid - centre);
        }
    }

    /// <summary>A surface of revolution through profile points (radius, height), in flat gores; every other gore may go to a second mesh.</summary>
    public static void Lathe(IReadOnlyList<Vector2> profile, int segments, MeshBuilder first, MeshBuilder? second = null)
    {
        for (var j = 0; j < segments; j++)
        {
            // Odd gores go to the second mesh, so stripes alternate all the way round only with an
            // even number of segments.
            var mesh = second is not null && j % 2 == 1 ? second : first;
            var a0 = 2 * MathF.PI * j / segments;
            var a1 = 2 * MathF.PI * (j + 1) / segments;
            var mid = (a0 + a1) / 2;
            var radial = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
            for (var i = 0; i + 1 < profile.Count; i++)
            {
                var (p, q) = (profile[i], profile[i + 1]);
                var along = q - p;
                // The profile's direction turned by a right angle. It points outwards only if the
                // profile runs from the top down the outside: the step from (0, 72) to (9, 71)
                // gives 1 outwards and 9 up. A reversed profile would turn the surface inside out.
                var outward = radial * -along.Y + Vector3.UnitY * along.X;
                mesh.Quad(Around(p, a0), Around(p, a1), Around(q, a1), Around(q, a0), outward);
            }
        }
    }

    private static Vector3 Around(Vector2 point, float angle) => new(point.X * MathF.Cos(angle), point.Y, point.X * MathF.Sin(angle));

    private static List<Vector3> Ring(int sides, float radius, float y) =>
        Enumerable.Range(0, sides).Select(k =>
        {
            // Corner k lies half a step before the middle of face k, so that face k spans corners
            // k and k + 1. With eight or four sides, faces then look straight along x and z.
            var angle = Shapes.FaceAngle(k, sides) - MathF.PI / sides;
            return new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
        }).ToList();
}

/// <summary>The book's models, in millimetres: the tower in its five parts, the bell tower and the balloon.</summary>
internal static class Shapes
{
    private const int Sides = 8;
    private const float Front = 3 * MathF.PI / 2;

    /// <summary>Face k of a ring looks this way; face 6 of eight looks at the viewer (-z).</summary>
    public static float FaceAngle(int k, int sides) => 2 * MathF.PI * k / sides;

    public static List<ModelNode> Tower()
    {
        var spire = new ModelNode("Spire");
        Spire(spire, 91, 18);
        return [Base(), Storey("Hall", 28.5f, 48, 17, 15.5f, Palette.StoneDark), Gallery(), BellStorey(), spire];
    }

    public static List<ModelNode> BellTower()
    {
        var belfry = new ModelNode("Belfry");
        belfry.In(Palette.Ledge).Frustum(Sides, 17, 17, 48, 51);
        for (var k = 0; k < 4; k++)
        {
            // The odd faces are the diagonals, so the four posts leave the front, back and sides
            // open to show the bell. Each is 29 tall about y = 65.5 and fills the space from 51 to
            // 80 between the two ledges.
            var angle = FaceAngle(2 * k + 1, Sides);
            belfry.In(Palette.StoneLight).Box(new Vector3(14 * MathF.Cos(angle), 65.5f, 14 * MathF.Sin(angle)), new Vector3(3.2f, 29, 3.2f));
        }
        belfry.In(Palette.Ledge).Frustum(Sides, 17.5f, 17.5f, 80, 83);
        belfry.In(Palette.Timber).Box(new Vector3(0, 79, 0), new Vector3(3, 2.5f, 28));
        // The pivot is the point the bell hangs from, the same 78 that goes to BellProfile; change
        // both together, or the bell will turn about a point off its crown.
        var bell = new ModelNode("Bell", new Vector3(0, 78, 0));
        MeshBuilder.Lathe(BellProfile(78, 1.8f), 16, bell.In(Palette.Gold));
        // The clapper spans y = 58.75 to 62.25, so it shows below the bell's lip at about 61.1.
        bell.In(Palette.Timber).Box(new Vector3(0, 60.5f, 0), new Vector3(2.4f, 3.5f, 2.4f));
        var spire = new ModelNode("Spire");
        Spire(spire, 83, 19.5f);
        return [Base(), Storey("Hall", 28.5f, 48, 17, 15.5f, Palette.StoneDark), belfry, bell, spire];
    }

    public static List<ModelNode> Balloon()
    {
        var body = new ModelNode("Body");
        var envelope = new[]
        {
            new Vector2(0, 72), new Vector2(9, 71), new Vector2(16, 67.5f), new Vector2(20.5f, 61), new Vector2(22, 53),
            new Vector2(21, 45), new Vector2(18, 38), new Vector2(13.5f, 31.5f), new Vector2(8.5f, 26), new Vector2(5, 22.5f),
            new Vector2(4.5f, 20.5f), new Vector2(0, 20.5f),
        };
        MeshBuilder.Lathe(envelope, 12, body.In(Palette.Envelope), body.In(Palette.Cream));
        var ropes = body.In(Palette.Pole);
        foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var top = new Vector3(x * 4, 21, z * 4);
            var bottom = new Vector3(x * 4.5f, 12, z * 4.5f);
            var centre = (top + bottom) / 2;
            var up = (top - bottom) / 2;
            // Two cross products give the rope's thickness at right angles to its slant, 0.4 to
            // each side. up is nearly vertical and the helper direction level, so they are never
            // parallel and the product can be normalised.
            var side = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitX + Vector3.UnitZ)) * 0.4f;
            ropes.Box(centre, side, up, Vector3.Normalize(Vector3.Cross(up, side)) * 0.4f);
        }
        body.In(Palette.Basket).Frustum(4, 7.5f, 8.5f, 5, 12);
        body.In(Palette.Timber).Frustum(4, 8.8f, 8.8f, 11.5f, 13, caps: true);
        return [body];
    }

    private static ModelNode Base()
    {
        var node = new ModelNode("Base");
        node.In(Palette.Plinth).Frustum(Sides, 22, 21, 0, 4);
        var stone = node.In(Palette.StoneLight);
        stone.Frustum(Sides, 19, 17, 4, 26);
        node.In(Palette.Ledge).Frustum(Sides, 19.5f, 19.5f, 26, 28.5f);
        var door = Arch(7.5f, 13);
        // Face 6, the one towards the viewer. The figures 19, 17, 4, 26 repeat those of the wall;
        // if the wall changes, they must follow, or the door will sink in or float off.
        OnFace(node.In(Palette.Glass), Sides - 2, 4, 19, 17, 4, 26, door);
        foreach (var face in new[] { 0, 2, 4 })
        {
            OnFace(node.In(Palette.Glass), face, 11, 19, 17, 4, 26, Arch(4, 8));
        }
        // The two front diagonals get smaller, higher windows; faces 1 and 3 at the back stay
        // blank.
        foreach (var face in new[] { 5, 7 })
        {
            OnFace(node.In(Palette.Glass), face, 13, 19, 17, 4, 26, Arch(3.5f, 7));
        }
        return node;
    }

    private static ModelNode Storey(string name, float bottom, float top, float bottomRadius, float topRadius, Vector3 stone)
    {
        var node = new ModelNode(name);
        // The wall stops 2.5 below top to leave room for the ledge, so the windows below are
        // placed with top - 2.5 as well.
        node.In(stone).Frustum(Sides, bottomRadius, topRadius, bottom, top - 2.5f);
        node.In(Palette.Ledge).Frustum(Sides, bottomRadius + 0.8f, bottomRadius + 0.8f, top - 2.5f, top);
        // The sill is 30% of the way up the storey: for the hall, 28.5 + 19.5 * 0.3 = 34.35. Its
        // windows of 8.5 end at 42.85, under the ledge at 45.5.
        var sill = bottom + (top - bottom) * 0.3f;
        foreach (var face in new[] { 0, 2, 4, 6 })
        {
            OnFace(node.In(Palette.Glass), face, sill, bottomRadius, topRadius, bottom, top - 2.5f, Arch(4, 8.5f));
        }
        foreach (var face in new[] { 5, 7 })
        {
            OnFace(node.In(Palette.Glass), face, sill + 1, bottomRadius, topRadius, bottom, top - 2.5f, Arch(3, 6.5f));
        }
        return node;
    }

    /// <summary>An open walk round a core: floor, eight slim pillars at the corners, a rail between them and a ring on top, open to the sky like the belfry's.</summary>
    private static ModelNode Gallery()
    {
        var node = new ModelNode("Gallery");
        node.In(Palette.Ledge).Frustum(Sides, 17, 17, 48, 50.5f);
        node.In(Palette.StoneDark).Frustum(Sides, 9, 9, 50.5f, 66.5f);
        OnFace(node.In(Palette.Glass), Sides - 2, 52, 9, 9, 50.5f, 66.5f, Arch(4.5f, 9));
        for (var k = 0; k < Sides; k++)
        {
            var angle = FaceAngle(k, Sides) - MathF.PI / Sides;
            node.In(Palette.StoneLight).Box(new Vector3(15.5f * MathF.Cos(angle), 58.5f, 15.5f * MathF.Sin(angle)), new Vector3(2.2f, 16, 2.2f));
        }
        node.In(Palette.Timber).Frustum(Sides, 16.2f, 16.2f, 55, 56.5f, caps: false);
        node.In(Palette.Ledge).Frustum(Sides, 17.5f, 17.5f, 66.5f, 69, caps: false);
        return node;
    }

    /// <summary>The belfry: four piers on a floor, open between them, the gold bell hanging from a beam; its top ring is open, so the bell shows from above once the spire lifts off.</summary>
    private static ModelNode BellStorey()
    {
        var node = new ModelNode("Bell");
        node.In(Palette.Ledge).Frustum(Sides, 15, 15, 69, 71.5f);
        for (var k = 0; k < 4; k++)
        {
            var angle = FaceAngle(2 * k + 1, Sides);
            node.In(Palette.StoneDark).Box(new Vector3(12.5f * MathF.Cos(angle), 79.75f, 12.5f * MathF.Sin(angle)), new Vector3(3.6f, 16.5f, 3.6f));
        }
        node.In(Palette.Ledge).Frustum(Sides, 16, 16, 88, 91, caps: false);
        node.In(Palette.Timber).Box(new Vector3(0, 87, 0), new Vector3(27, 2.5f, 3));
        MeshBuilder.Lathe(BellProfile(85.5f, 1.4f), 16, node.In(Palette.Gold));
        return node;
    }

    private static void Spire(ModelNode node, float bottom, float radius)
    {
        node.In(Palette.Roof).Frustum(Sides, radius, 0, bottom, bottom + 31);
        // The pole runs from bottom + 29 to bottom + 43. It starts 2 below the roof's tip, so the
        // two join without a gap.
        node.In(Palette.Pole).Box(new Vector3(0, bottom + 36, 0), new Vector3(1.2f, 14, 1.2f));
        var top = bottom + 42.5f;
        // The flag begins at the pole's right side (x = 0.6) and reaches from z = 0.4 to -0.4,
        // centred on the pole.
        node.In(Palette.Flag).Slab(new Vector3(0.6f, top - 6, 0.4f), Vector3.UnitX, Vector3.UnitY,
            [new Vector2(0, 0), new Vector2(11, 3), new Vector2(0, 6)], 0.8f);
    }

    /// <summary>A window or door outline: a rectangle with a round top, its sill at the origin.</summary>
    private static List<Vector2> Arch(float width, float height)
    {
        var half = width / 2;
        var points = new List<Vector2> { new(half, 0) };
        for (var i = 0; i <= 6; i++)
        {
            var angle = MathF.PI * i / 6;
            // Seven points, 30 degrees apart, make the half circle. height includes it: Arch(4, 8)
            // has straight sides up to 6 and its top at 8. height must exceed half the width for
            // the sides to exist.
            points.Add(new Vector2(half * MathF.Cos(angle), height - half + half * MathF.Sin(angle)));
        }
        points.Add(new Vector2(-half, 0));
        return points;
    }

    /// <summary>Sets an outline into face k of a tapered ring, standing just proud of the wall.</summary>
    private static void OnFace(MeshBuilder mesh, int face, float sill, float bottomRadius, float topRadius, float bottom, float top, List<Vector2> outline)
    {
        var angle = FaceAngle(face, Sides);
        var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        var right = Vector3.Cross(outward, Vector3.UnitY);
        // The distance from the axis to the middle of the flat at the height of the sill. For the
        // door, at the foot of a wall of radius 19, that is 19 * cos(22.5°), about 17.55.
        var apothem = float.Lerp(bottomRadius, topRadius, (sill - bottom) / (top - bottom)) * MathF.Cos(MathF.PI / Sides);
        var slope = (bottomRadius - topRadius) * MathF.Cos(MathF.PI / Sides) / (top - bottom);
        // Leans the outline back with the wall, so it stays parallel to the stone as the storey
        // narrows.
        var up = Vector3.Normalize(Vector3.UnitY - outward * slope);
        // The back is sunk 0.3 into the wall and the slab is 0.8 deep, so the front stands about
        // 0.5 proud and never shares a plane with the stone.
        mesh.Slab(outward * (apothem - 0.3f) + Vector3.UnitY * sill, right, up, outline, 0.8f);
    }

    /// <summary>
    /// Runs from the crown down the outside and back to the axis, the order Lathe needs. Starting
    /// and ending at radius 0 closes the surface. At scale 1.8 the lip has a radius of 9.36 and
    /// lies 16.92 below the hanging point.
    /// </summary>
    private static List<Vector2> BellProfile(float hangingPoint, float scale) =>
        new[] { (0f, 0f), (2.2f, 0f), (2.6f, -1f), (2.8f, -3f), (3.2f, -5.5f), (4.2f, -7.5f), (5f, -8.6f), (5.2f, -9.4f), (0f, -9.4f) }
            .Select(p => new Vector2(p.Item1 * scale, hangingPoint + p.Item2 * scale)).ToList();
}

/// <summary>
/// glTF 2.0 text with one embedded buffer. Positions and normals are mirrored in z (engine to glTF)
/// and every triangle's corners reversed, so that the reader's mirror gives back the same faces. With a
/// drawing, each node is one mesh in one white material that the page's colours are laid on, its texture
/// coordinates from where the page draws it; without one, a mesh per colour in that colour.
/// </summary>
internal static class Gltf
{
    private const float Millimetre = 0.001f;

    public static string Write(string name, IReadOnlyList<ModelNode> nodes, Drawing? drawn)
    {
        var buffer = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        var meshes = new JsonArray();
        var materials = new JsonArray();
        var materialIndex = new Dictionary<Vector3, int>();
        var nodeArray = new JsonArray();
        if (drawn is not null)
        {
            materials.Add(Material("Painted", Vector3.One));
        }
        foreach (var node in nodes)
        {
            var parts = node.Meshes.Where(m => m.Mesh.Positions.Count > 0).ToList();
            var primitives = new JsonArray();
            if (drawn is not null)
            {
                var corners = parts.SelectMany(m => m.Mesh.Positions).ToList();
                var uvs = corners.Select(p => drawn.Uv(node.Name, p)).Select(t => new Vector2(t.X, 1 - t.Y)).ToList();
                primitives.Add(Primitive(buffer, views, accessors, node, corners, parts.SelectMany(m => m.Mesh.Normals).ToList(), uvs, 0));
            }
            else
            {
                foreach (var (colour, mesh) in parts)
                {
                    if (!materialIndex.TryGetValue(colour, out var material))
                    {
                        material = materialIndex[colour] = materials.Count;
                        materials.Add(Material(null, colour));
                    }
                    primitives.Add(Primitive(buffer, views, accessors, node, mesh.Positions, mesh.Normals, null, material));
                }
            }
            var pivot = Mirror(node.Pivot * Millimetre);
            var entry = new JsonObject { ["name"] = node.Name, ["mesh"] = meshes.Count };
            if (pivot != Vector3.Zero)
            {
                entry["translation"] = new JsonArray(pivot.X, pivot.Y, pivot.Z);
            }
            nodeArray.Add(entry);
            meshes.Add(new JsonObject { ["name"] = node.Name, ["primitives"] = primitives });
        }
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "trailbook ostrel_tower make-models.cs" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["name"] = name, ["nodes"] = new JsonArray(Enumerable.Range(0, nodes.Count).Select(i => (JsonNode)i).ToArray()) }),
            ["nodes"] = nodeArray,
            ["meshes"] = meshes,
            ["materials"] = materials,
            ["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = buffer.Length,
                ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(buffer.ToArray()),
            }),
            ["bufferViews"] = views,
            ["accessors"] = accessors,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static JsonObject Primitive(MemoryStream buffer, JsonArray views, JsonArray accessors, ModelNode node, List<Vector3> corners, List<Vector3> normalsIn, List<Vector2>? uvs, int material)
    {
        var positions = corners.Select(p => Mirror((p - node.Pivot) * Millimetre)).ToList();
        var normals = normalsIn.Select(Mirror).ToList();
        var indices = Enumerable.Range(0, positions.Count / 3).SelectMany(t => new[] { 3 * t, 3 * t + 2, 3 * t + 1 }).ToList();
        var attributes = new JsonObject
        {
            ["POSITION"] = Accessor(buffer, views, accessors, Floats(positions), 34962, 5126, positions.Count, "VEC3", positions),
            ["NORMAL"] = Accessor(buffer, views, accessors, Floats(normals), 34962, 5126, normals.Count, "VEC3", null),
        };
        if (uvs is not null)
        {
            attributes["TEXCOORD_0"] = Accessor(buffer, views, accessors, uvs.SelectMany(t => new[] { t.X, t.Y }).SelectMany(BitConverter.GetBytes).ToArray(), 34962, 5126, uvs.Count, "VEC2", null);
        }
        var index = Accessor(buffer, views, accessors, indices.SelectMany(i => BitConverter.GetBytes((ushort)i)).ToArray(), 34963, 5123, indices.Count, "SCALAR", null);
        return new JsonObject { ["attributes"] = attributes, ["indices"] = index, ["material"] = material };
    }

    private static JsonObject Material(string? name, Vector3 colour)
    {
        var material = name is null ? new JsonObject() : new JsonObject { ["name"] = name };
        material["pbrMetallicRoughness"] = new JsonObject
        {
            ["baseColorFactor"] = new JsonArray(Round(colour.X), Round(colour.Y), Round(colour.Z), 1),
            ["metallicFactor"] = 0,
            ["roughnessFactor"] = 1,
        };
        return material;
    }

    /// <summary>
    /// Works in double, so the JSON gets short figures: 210 / 255 is written as 0.8235.
    /// </summary>
    private static double Round(float value) => Math.Round(value, 4);

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static byte[] Floats(List<Vector3> values) =>
        values.SelectMany(v => new[] { v.X, v.Y, v.Z }).SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Appends the bytes to the shared buffer, describes them with one view and one accessor, and
    /// returns the accessor's index. count is in elements, not bytes: one VEC3 counts as 1.
    /// </summary>
    private static int Accessor(MemoryStream buffer, JsonArray views, JsonArray accessors, byte[] bytes, int target, int componentType, int count, string type, List<Vector3>? bounds)
    {
        // glTF needs each accessor aligned to the size of its component. Three 16-bit indices take
        // 6 bytes, so 2 zeros follow before the next floats. The padding must come before the
        // offset is read.
        while (buffer.Length % 4 != 0)
        {
            buffer.WriteByte(0);
        }
        views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Length, ["byteLength"] = bytes.Length, ["target"] = target });
        buffer.Write(bytes);
        var accessor = new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
        // glTF requires min and max for positions. They are taken from the mirrored, scaled
        // values, so they match the bytes in the buffer.
        if (bounds is not null)
        {
            var min = bounds.Aggregate(Vector3.Min);
            var max = bounds.Aggregate(Vector3.Max);
            accessor["min"] = new JsonArray(min.X, min.Y, min.Z);
            accessor["max"] = new JsonArray(max.X, max.Y, max.Z);
        }
        accessors.Add(accessor);
        return accessors.Count - 1;
    }
}
