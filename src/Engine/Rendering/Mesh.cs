using System.Numerics;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Triangles over vertices with texture coordinates and normals, in the object's own space.
/// Front faces wind clockwise when seen from the side their normal points to (left-handed world).
/// The array properties hand out and take copies; every change bumps <see cref="Version"/> so the
/// renderer uploads again, except texture coordinates, which bump <see cref="UvVersion"/> so the
/// renderer rewrites them in the buffers it has.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    /// <summary>Bumped when only the texture coordinates changed.</summary>
    public int UvVersion { get; private set; }

    public bool IsReadable => true;

    public int VertexCount => _vertices.Length;

    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            if (_triangles.Length > 0 && _triangles.Max() >= value.Length)
            {
                throw new ArgumentException($"the triangles use vertex {_triangles.Max()} but only {value.Length} vertices were given");
            }
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = PerVertex(value, "texture coordinates");
            UvVersion++;
        }
    }

    /// <summary>Overwrites the texture coordinates in place, one per vertex, for meshes whose mapping changes every frame.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        if (uv.Length != _vertices.Length)
        {
            throw new ArgumentException($"{uv.Length} texture coordinates for {_vertices.Length} vertices");
        }
        if (_uv.Length != uv.Length)
        {
            _uv = new Vector2[uv.Length];
        }
        uv.CopyTo(_uv);
        UvVersion++;
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = PerVertex(value, "normals");
            Version++;
        }
    }

    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"triangle indices come in threes, not {value.Length}");
            }
            if (value.Any(i => i < 0 || i >= _vertices.Length))
            {
                throw new ArgumentException($"a triangle index lies outside the {_vertices.Length} vertices");
            }
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    /// <summary>The vertices without a copy, for renderers and per-frame readers.</summary>
    public ReadOnlySpan<Vector3> VertexData => _vertices;

    /// <summary>Texture coordinates, empty when the mesh has none for its current vertices.</summary>
    public ReadOnlySpan<Vector2> UvData => _uv.Length == _vertices.Length ? _uv : [];

    /// <summary>Normals, empty when the mesh has none for its current vertices.</summary>
    public ReadOnlySpan<Vector3> NormalData => _normals.Length == _vertices.Length ? _normals : [];

    public ReadOnlySpan<int> TriangleData => _triangles;

    /// <summary>Replaces every array at once, as loaders and generators build whole meshes.</summary>
    public void Set(Vector3[] vertices, Vector2[] uv, Vector3[] normals, int[] triangles)
    {
        Clear();
        Vertices = vertices;
        Uv = uv;
        Normals = normals;
        Triangles = triangles;
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _normals = [];
        _triangles = [];
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            var (a, b, c) = (_triangles[t], _triangles[t + 1], _triangles[t + 2]);
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        _normals = normals;
        Version++;
    }

    public Mesh Clone()
    {
        var copy = new Mesh { Name = Name };
        copy.Set(_vertices, _uv, _normals, _triangles);
        return copy;
    }

    /// <summary>10 x 10 units in the local x-z plane, 11 x 11 vertices, facing +y; uv (0, 0) at (-5, 0, -5).</summary>
    public static Mesh Plane() => MeshPrimitives.Plane();

    /// <summary>1 x 1 unit in the local x-y plane, facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad() => MeshPrimitives.Quad();

    /// <summary>A 1-unit cube centred on the origin, each face with its own vertices and full texture.</summary>
    public static Mesh Cube() => MeshPrimitives.Cube();

    /// <summary>A sphere of radius 0.5 of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16) => MeshPrimitives.Sphere(segments, rings);

    private T[] PerVertex<T>(T[] values, string what)
    {
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"{values.Length} {what} for {_vertices.Length} vertices");
        }
        return (T[])values.Clone();
    }
}
