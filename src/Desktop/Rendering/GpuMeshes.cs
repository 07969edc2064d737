using Raylib_cs;
using Mesh = Trailbook.Engine.Rendering.Mesh;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Vertex arrays for meshes, uploaded again when a mesh's version changes. Triangles are unrolled
/// (one vertex per corner) so meshes of any size draw without 16-bit index limits.
/// Attribute locations follow raylib's shader loader: 0 position, 1 texture coordinate, 2 normal.
/// Engine front faces wind clockwise on screen, OpenGL's counter-clockwise, so each triangle's
/// last two corners are swapped here and culling keeps OpenGL's defaults.
/// Texture coordinates that changed alone are written into the existing buffer; only meshes that
/// rewrite them keep an unrolled copy for it, made at their first rewrite.
/// Meshes have no owner that frees them, so arrays not drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new();
    private const int UnusedFrames = 300;
    private long _frame;

    /// <summary>Binds the mesh's vertex array; returns the number of vertices to draw.</summary>
    public int Bind(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            if (entry.Vao != 0)
            {
                Unload(entry);
            }
            entry = Upload(mesh);
        }
        else if (entry.UvVersion != mesh.UvVersion)
        {
            entry = RewriteCoords(mesh, entry) with { UvVersion = mesh.UvVersion };
        }
        _entries[mesh] = entry with { LastUsed = _frame };
        Rlgl.EnableVertexArray(entry.Vao);
        return entry.Count;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % UnusedFrames != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in _entries.Where(e => _frame - e.Value.LastUsed > UnusedFrames).ToList())
        {
            Unload(entry);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private static Entry Upload(Mesh mesh)
    {
        var triangles = mesh.TriangleData;
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        var count = triangles.Length;
        var positions = new float[count * 3];
        var coords = new float[count * 2];
        var directions = new float[count * 3];
        UnrollCoords(mesh, coords);
        for (var i = 0; i < count; i++)
        {
            var v = Corner(triangles, i);
            positions[i * 3] = vertices[v].X;
            positions[i * 3 + 1] = vertices[v].Y;
            positions[i * 3 + 2] = vertices[v].Z;
            if (!normals.IsEmpty)
            {
                directions[i * 3] = normals[v].X;
                directions[i * 3 + 1] = normals[v].Y;
                directions[i * 3 + 2] = normals[v].Z;
            }
        }
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var entry = new Entry(vao, Attribute(0, positions, 3), Attribute(1, coords, 2), Attribute(2, directions, 3), count, mesh.Version, mesh.UvVersion, 0, null);
        Rlgl.DisableVertexArray();
        return entry;
    }

    private static Entry RewriteCoords(Mesh mesh, Entry entry)
    {
        var coords = entry.CoordData ?? new float[entry.Count * 2];
        UnrollCoords(mesh, coords);
        fixed (float* p = coords)
        {
            Rlgl.UpdateVertexBuffer(entry.Coords, p, coords.Length * sizeof(float), 0);
        }
        return entry with { CoordData = coords };
    }

    private static void UnrollCoords(Mesh mesh, float[] coords)
    {
        var triangles = mesh.TriangleData;
        var uv = mesh.UvData;
        if (uv.IsEmpty)
        {
            Array.Clear(coords);
            return;
        }
        for (var i = 0; i < triangles.Length; i++)
        {
            var v = Corner(triangles, i);
            coords[i * 2] = uv[v].X;
            coords[i * 2 + 1] = uv[v].Y;
        }
    }

    /// <summary>The vertex of unrolled corner i, with each triangle's last two corners swapped.</summary>
    private static int Corner(ReadOnlySpan<int> triangles, int i) => triangles[i % 3 == 0 ? i : i % 3 == 1 ? i + 1 : i - 1];

    private static uint Attribute(uint location, float[] data, int components)
    {
        uint buffer;
        fixed (float* p = data)
        {
            buffer = Rlgl.LoadVertexBuffer(p, Math.Max(4, data.Length * sizeof(float)), false);
        }
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }

    private static void Unload(Entry entry)
    {
        Rlgl.UnloadVertexBuffer(entry.Positions);
        Rlgl.UnloadVertexBuffer(entry.Coords);
        Rlgl.UnloadVertexBuffer(entry.Normals);
        Rlgl.UnloadVertexArray(entry.Vao);
    }

    private record struct Entry(uint Vao, uint Positions, uint Coords, uint Normals, int Count, int Version, int UvVersion, long LastUsed, float[]? CoordData);
}
