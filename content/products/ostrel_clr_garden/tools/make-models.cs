#:property PublishAot=false
// Writes the colouring book's models as glTF files into ../assets/models.
// Run from this folder: dotnet run make-models.cs
// Garden: the pop-up of page 1. Every part takes its texture coordinates from where that part is drawn in
// the colouring region (640 x 480 region pixels, top-left origin, as the page generator draws it), so the
// model wears the visitor's colours where they belong. Laid out in the engine's space (left-handed, y up,
// z towards the top of the page, metres, origin at the region's centre) and mirrored into glTF's space.
using System.Numerics;
using System.Text.Json.Nodes;

var folder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", "assets", "models"));
Directory.CreateDirectory(folder);
foreach (var (name, mesh) in new[] { ("Garden", Garden.Build()), ("ButterflyWings", Butterfly.Wings()) })
{
    var path = Path.Combine(folder, name + ".gltf");
    File.WriteAllText(path, Gltf.Write(name, mesh));
    Console.WriteLine($"wrote {path}");
}

internal static class Garden
{
    /// <summary>Metres per page pixel: the page is 0.21 m across 827 pixels.</summary>
    private const float PixelMetres = 0.21f / 827f;

    public static MeshBuilder Build()
    {
        var mesh = new MeshBuilder();
        // The flower grows where its stem is drawn, its head tilted back towards the viewer.
        var root = OnPage(240, 420);
        mesh.Box(root + new Vector3(0, 0.036f, 0), new Vector3(0.0032f, 0.036f, 0.0032f), Region(235, 300, 246, 414));
        var head = root + new Vector3(0, 0.076f, -0.004f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
        mesh.Ellipsoid(head, new Vector3(0.0125f, 0.0125f, 0.0055f), tilt, Region(222, 152, 258, 188));
        for (var petal = 0; petal < 6; petal++)
        {
            var a = (petal * 60 - 90) * MathF.PI / 180;
            var drawn = new Vector2(240 + 80 * MathF.Cos(a), 170 + 80 * MathF.Sin(a));
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a) * tilt;
            var offset = Vector3.Transform(new Vector3(0.024f, 0, 0), spin);
            mesh.Ellipsoid(head + offset, new Vector3(0.0135f, 0.0078f, 0.0032f), spin, Region(drawn.X - 13, drawn.Y - 11, drawn.X + 13, drawn.Y + 11));
        }
        foreach (var (side, drawn) in new[] { (-1f, new Vector2(180, 330)), (1f, new Vector2(300, 300)) })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f);
            mesh.Ellipsoid(root + new Vector3(side * 0.017f, 0.026f + (side > 0 ? 0.008f : 0), 0), new Vector3(0.016f, 0.0032f, 0.0075f), turn, Region(drawn.X - 16, drawn.Y - 8, drawn.X + 16, drawn.Y + 8));
        }

        // The sun floats above its drawing, a flat cut-out facing the viewer like the card behind it: its disc wears the
        // drawn sun, outline and all, and its rays the colour at the drawing's middle. The butterfly hovers over its own.
        var sun = OnPage(540, 95) + new Vector3(0, 0.1f, -0.018f);
        const float SunRadius = 0.014f;
        var drawnSun = Region(486, 41, 594, 149);
        var middle = Region(530, 85, 550, 105).At(0.5f, 0.5f);
        for (var step = 0; step < 32; step++)
        {
            var (a, b) = (step * MathF.Tau / 32, (step + 1) * MathF.Tau / 32);
            var (rimA, rimB) = (new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(MathF.Cos(b), MathF.Sin(b)));
            mesh.TwoSided(sun, sun + SunRadius * new Vector3(rimB, 0), sun + SunRadius * new Vector3(rimA, 0),
                drawnSun.At(0.5f, 0.5f), drawnSun.At(0.5f + 0.5f * rimB.X, 0.5f + 0.5f * rimB.Y), drawnSun.At(0.5f + 0.5f * rimA.X, 0.5f + 0.5f * rimA.Y));
        }
        for (var ray = 0; ray < 10; ray++)
        {
            var a = ray * MathF.Tau / 10;
            Vector3 Out(float angle, float radius) => sun + SunRadius * radius * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            mesh.TwoSided(Out(a - 0.13f, 1.22f), Out(a + 0.13f, 1.22f), Out(a, 1.75f), middle, middle, middle);
        }
        var butterfly = OnPage(490, 300) + new Vector3(0, 0.045f, 0);
        foreach (var (dx, wing) in new[] { (-1f, Region(437, 250, 473, 290)), (1f, Region(507, 250, 543, 290)) })
        {
            var open = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dx * 0.45f);
            mesh.Ellipsoid(butterfly + new Vector3(dx * 0.011f, 0.004f, 0), new Vector3(0.011f, 0.0015f, 0.013f), open, wing);
        }
        mesh.Ellipsoid(butterfly, new Vector3(0.0022f, 0.0022f, 0.012f), Quaternion.Identity, Region(486, 285, 494, 315));

        // The whole region as a picture card standing at the back of the frame, facing the viewer; drawn
        // last, so that the parts in front of it have hidden what they cover before the card is shaded.
        var card = Region(0, 0, 640, 480);
        mesh.Quad(new Vector3(-0.07f, 0.002f, 0.058f), new Vector3(0.14f, 0, 0), new Vector3(0, 0.105f, 0.004f), card);
        mesh.Quad(new Vector3(0.07f, 0.002f, 0.06f), new Vector3(-0.14f, 0, 0), new Vector3(0, 0.105f, 0.004f), card with { U0 = card.U1, U1 = card.U0 });
        return mesh;
    }

    /// <summary>A point of the region on the page, from region pixels.</summary>
    private static Vector3 OnPage(float x, float y) => new((x - 320) * PixelMetres, 0, (240 - y) * PixelMetres);

    /// <summary>Texture coordinates of a rectangle of region pixels (v up from the region's bottom).</summary>
    private static UvRect Region(float x0, float y0, float x1, float y1) => new(x0 / 640, 1 - y1 / 480, x1 / 640, 1 - y0 / 480);
}

/// <summary>
/// The butterfly of page 2: four wings lifted off the page, each wearing the part of the whole page's
/// texture where it is drawn (page pixels 827 x 1169, the texture's v up from the page's bottom).
/// Laid out around the page's centre; the body is a part of the scene of its own.
/// </summary>
internal static class Butterfly
{
    private const float PixelMetres = 0.21f / 827f;

    public static MeshBuilder Wings()
    {
        var mesh = new MeshBuilder();
        foreach (var (x, y, w, h, angle, lift) in new[] { (263f, 520f, 140f, 170f, -20f, 0.35f), (563f, 520f, 140f, 170f, 20f, -0.35f), (293f, 800f, 100f, 120f, 25f, 0.25f), (533f, 800f, 100f, 120f, -25f, -0.25f) })
        {
            var centre = new Vector3((x - 413.5f) * PixelMetres, 0.006f, (584.5f - y) * PixelMetres);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lift) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180);
            mesh.Ellipsoid(centre, new Vector3(w, 4, h) * PixelMetres, turn, Page(x - w, y - h, x + w, y + h));
        }
        return mesh;
    }

    private static UvRect Page(float x0, float y0, float x1, float y1) => new(x0 / 827, 1 - y1 / 1169, x1 / 827, 1 - y0 / 1169);
}

internal readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public Vector2 At(float s, float t) => new(U0 + (U1 - U0) * s, V0 + (V1 - V0) * t);
}

internal sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Triangles { get; } = [];

    /// <summary>A flat quad from a corner along two edges; uv (0,0) at the corner.</summary>
    public void Quad(Vector3 corner, Vector3 across, Vector3 up, UvRect uv)
    {
        var normal = Vector3.Normalize(Vector3.Cross(up, across));
        var start = Positions.Count;
        foreach (var (s, t) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
        {
            Positions.Add(corner + across * s + up * t);
            Normals.Add(normal);
            Uvs.Add(uv.At(s, t));
        }
        Triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
    }

    /// <summary>A flat triangle seen from both sides: (a, b, c) faces the way a quad's corner, far corner and next corner do.</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        foreach (var (corners, uvs, facing) in new[] { ((a, b, c), (ua, ub, uc), normal), ((a, c, b), (ua, uc, ub), -normal) })
        {
            var start = Positions.Count;
            Positions.AddRange([corners.Item1, corners.Item2, corners.Item3]);
            Normals.AddRange([facing, facing, facing]);
            Uvs.AddRange([uvs.Item1, uvs.Item2, uvs.Item3]);
            Triangles.AddRange([start, start + 1, start + 2]);
        }
    }

    /// <summary>An axis-aligned box around a centre with half sizes; every face wears the same rectangle.</summary>
    public void Box(Vector3 centre, Vector3 half, UvRect uv)
    {
        var (x, y, z) = (new Vector3(half.X, 0, 0), new Vector3(0, half.Y, 0), new Vector3(0, 0, half.Z));
        Quad(centre - x - y - z, 2 * x, 2 * y, uv);
        Quad(centre + x - y + z, -2 * x, 2 * y, uv);
        Quad(centre - x - y + z, -2 * z, 2 * y, uv);
        Quad(centre + x - y - z, 2 * z, 2 * y, uv);
        Quad(centre - x + y - z, 2 * x, 2 * z, uv);
    }

    /// <summary>
    /// An ellipsoid of latitude rings; its texture coordinates spread over the rectangle. The rings at the
    /// poles are points, so their fans have one triangle per segment, not two (the other would have no area).
    /// </summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Quaternion rotation, UvRect uv, int segments = 16, int rings = 10)
    {
        var start = Positions.Count;
        for (var ring = 0; ring <= rings; ring++)
        {
            var lat = MathF.PI * ring / rings;
            for (var segment = 0; segment <= segments; segment++)
            {
                var lon = 2 * MathF.PI * segment / segments;
                var unit = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                Positions.Add(centre + Vector3.Transform(unit * radii, rotation));
                Normals.Add(Vector3.Normalize(Vector3.Transform(unit / radii, rotation)));
                Uvs.Add(uv.At(0.5f + 0.5f * unit.X, 0.5f + 0.5f * unit.Z));
            }
        }
        for (var ring = 0; ring < rings; ring++)
        {
            for (var segment = 0; segment < segments; segment++)
            {
                var a = start + ring * (segments + 1) + segment;
                var b = a + segments + 1;
                if (ring > 0)
                {
                    Triangles.AddRange([a, a + 1, b]);
                }
                if (ring < rings - 1)
                {
                    Triangles.AddRange([a + 1, b + 1, b]);
                }
            }
        }
    }
}

internal static class Gltf
{
    /// <summary>One node with one mesh; z mirrored and triangles turned over for glTF's right-handed space.</summary>
    public static string Write(string name, MeshBuilder mesh)
    {
        using var data = new MemoryStream();
        using var writer = new BinaryWriter(data);
        foreach (var p in mesh.Positions) { writer.Write(p.X); writer.Write(p.Y); writer.Write(-p.Z); }
        var normalsOffset = data.Length;
        foreach (var n in mesh.Normals) { writer.Write(n.X); writer.Write(n.Y); writer.Write(-n.Z); }
        var uvOffset = data.Length;
        foreach (var t in mesh.Uvs) { writer.Write(t.X); writer.Write(1 - t.Y); }
        var indexOffset = data.Length;
        for (var i = 0; i < mesh.Triangles.Count; i += 3)
        {
            writer.Write((uint)mesh.Triangles[i]);
            writer.Write((uint)mesh.Triangles[i + 2]);
            writer.Write((uint)mesh.Triangles[i + 1]);
        }
        writer.Flush();
        var bytes = data.ToArray();
        var count = mesh.Positions.Count;
        var min = mesh.Positions.Aggregate(new Vector3(float.MaxValue), (m, p) => Vector3.Min(m, p with { Z = -p.Z }));
        var max = mesh.Positions.Aggregate(new Vector3(float.MinValue), (m, p) => Vector3.Max(m, p with { Z = -p.Z }));
        JsonObject View(long offset, long length) => new() { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = length };
        JsonObject Accessor(int view, int componentType, int n, string type) => new() { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = n, ["type"] = type };
        var positions = Accessor(0, 5126, count, "VEC3");
        positions["min"] = new JsonArray(min.X, min.Y, min.Z);
        positions["max"] = new JsonArray(max.X, max.Y, max.Z);
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Trailbook colouring book make-models" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = name, ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = name,
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 3,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject { ["name"] = "Painted", ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 1, 1, 1) } }),
            ["accessors"] = new JsonArray(positions, Accessor(1, 5126, count, "VEC3"), Accessor(2, 5126, count, "VEC2"), Accessor(3, 5125, mesh.Triangles.Count, "SCALAR")),
            ["bufferViews"] = new JsonArray(View(0, normalsOffset), View(normalsOffset, uvOffset - normalsOffset), View(uvOffset, indexOffset - uvOffset), View(indexOffset, bytes.Length - indexOffset)),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bytes.Length, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes) }),
        };
        return root.ToJsonString();
    }
}
