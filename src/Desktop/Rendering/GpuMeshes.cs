using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Trailbook.Engine.Rendering.Mesh;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Vertex arrays for meshes, uploaded again when a mesh's version changes. A mesh whose vertices
/// 16-bit indices reach draws indexed, so each vertex is shaded once however many triangles share
/// it (a software renderer spends much of a frame on vertices); a larger one is unrolled into one
/// vertex per corner.
/// Attribute locations follow raylib's shader loader: 0 position, 1 texture coordinate, 2 normal.
/// Engine front faces wind clockwise on screen, OpenGL's counter-clockwise, so each triangle's
/// last two corners are swapped here and culling keeps OpenGL's defaults.
/// Texture coordinates that changed alone are written into the existing buffer; only unrolled
/// meshes that rewrite them keep an unrolled copy for it, made at their first rewrite.
/// Meshes have no owner that frees them, so arrays not drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new();
    private const int UnusedFrames = 300;
    private const int MaxIndexedVertices = ushort.MaxValue + 1;
    private long _frame;

    /// <summary>Draws the mesh's triangles with the shader and uniforms already set.</summary>
    public void Draw(Mesh mesh)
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
        if (entry.Indices != 0)
        {
            Rlgl.DrawVertexArrayElements(0, entry.Count, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, entry.Count);
        }
        Rlgl.DisableVertexArray();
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

    private static Entry Upload(Mesh mesh) => mesh.VertexCount <= MaxIndexedVertices ? UploadIndexed(mesh) : UploadUnrolled(mesh);

    private static Entry UploadIndexed(Mesh mesh)
    {
        var triangles = mesh.TriangleData;
        var indices = new ushort[triangles.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)Corner(triangles, i);
        }
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var positions = Attribute(0, MemoryMarshal.Cast<Vector3, float>(mesh.VertexData), 3);
        var coords = Attribute(1, PerVertex(mesh.UvData, mesh.VertexCount), 2);
        var normals = Attribute(2, PerVertex(mesh.NormalData, mesh.VertexCount), 3);
        uint elements;
        fixed (ushort* p = indices)
        {
            elements = Rlgl.LoadVertexBufferElement(p, Math.Max(2, indices.Length * sizeof(ushort)), false);
        }
        Rlgl.DisableVertexArray();
        return new Entry(vao, positions, coords, normals, elements, indices.Length, mesh.Version, mesh.UvVersion, 0, null);
    }

    private static Entry UploadUnrolled(Mesh mesh)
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
        var entry = new Entry(vao, Attribute(0, positions, 3), Attribute(1, coords, 2), Attribute(2, directions, 3), 0, count, mesh.Version, mesh.UvVersion, 0, null);
        Rlgl.DisableVertexArray();
        return entry;
    }

    /// <summary>A per-vertex attribute as floats; zeros where the mesh has none.</summary>
    private static ReadOnlySpan<float> PerVertex<T>(ReadOnlySpan<T> data, int vertexCount) where T : unmanaged =>
        data.IsEmpty ? new float[vertexCount * sizeof(T) / sizeof(float)] : MemoryMarshal.Cast<T, float>(data);

    private static Entry RewriteCoords(Mesh mesh, Entry entry)
    {
        if (entry.Indices != 0)
        {
            var coords = PerVertex(mesh.UvData, mesh.VertexCount);
            fixed (float* p = coords)
            {
                Rlgl.UpdateVertexBuffer(entry.Coords, p, coords.Length * sizeof(float), 0);
            }
            return entry;
        }
        var unrolled = entry.CoordData ?? new float[entry.Count * 2];
        UnrollCoords(mesh, unrolled);
        fixed (float* p = unrolled)
        {
            Rlgl.UpdateVertexBuffer(entry.Coords, p, unrolled.Length * sizeof(float), 0);
        }
        return entry with { CoordData = unrolled };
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

    private static uint Attribute(uint location, ReadOnlySpan<float> data, int components)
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
        if (entry.Indices != 0)
        {
            Rlgl.UnloadVertexBuffer(entry.Indices);
        }
        Rlgl.UnloadVertexArray(entry.Vao);
    }

    /// <param name="Indices">the element buffer of an indexed mesh; 0 for an unrolled one</param>
    /// <param name="Count">indices or unrolled vertices to draw</param>
    private record struct Entry(uint Vao, uint Positions, uint Coords, uint Normals, uint Indices, int Count, int Version, int UvVersion, long LastUsed, float[]? CoordData);
}
