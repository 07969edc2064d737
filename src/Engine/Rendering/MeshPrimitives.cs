/*
 * Generates the vertices and triangle indices of a plane, quad, cube and sphere. Plane and Quad
 * are a single Face made through Grid, Cube joins six faces, and Sphere places its own rings of
 * vertices. All of them gather their data in a Builder, where a vertex's index is its position in
 * the lists, and finish with Build, which hands the arrays to a Mesh.
 */
using System.Numerics;

namespace Trailbook.Engine.Rendering;

/// <summary>Builds the standard meshes. Faces are laid out by their normal and up direction; right = normal x up.</summary>
internal static class MeshPrimitives
{
    public static Mesh Plane() => Grid("Plane", Vector3.UnitY, Vector3.UnitZ, 10f, 10);

    /// <summary>
    /// Right is (-z) x y = +x, so the texture reads left to right for a viewer looking along +z.
    /// </summary>
    public static Mesh Quad() => Grid("Quad", -Vector3.UnitZ, Vector3.UnitY, 1f, 1);

    public static Mesh Cube()
    {
        var builder = new Builder();
        foreach (var (normal, up) in new[]
                 {
                     (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
                     (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
                     (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
                 })
        {
            // Each face adds 4 vertices of its own, 24 in all, so normals stay sharp at the edges
            // and each face spans the full texture.
            builder.Face(normal * 0.5f, normal, up, 1f, 1);
        }
        return builder.Build("Cube");
    }

    public static Mesh Sphere(int segments, int rings)
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, so smaller arguments are
        // raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var builder = new Builder();
        for (var i = 0; i <= rings; i++)
        {
            // Theta runs from 0 at the +y pole to pi at the -y pole, so ring 0 is the top.
            var theta = MathF.PI * i / rings;
            // One vertex more than there are segments: the last lies on the first but has u = 1
            // instead of 0, so the texture does not run backwards across the seam.
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                builder.Vertex(n * 0.5f, new Vector2((float)j / segments, 1f - (float)i / rings), n);
            }
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                // Rings are segments + 1 vertices apart: with 24 segments, i = 1 and j = 0 give
                // topLeft 25 and bottomLeft 50.
                var topLeft = i * (segments + 1) + j;
                var bottomLeft = topLeft + segments + 1;
                builder.Quad(topLeft, topLeft + 1, bottomLeft + 1, bottomLeft);
            }
        }
        return builder.Build("Sphere");
    }

    private static Mesh Grid(string name, Vector3 normal, Vector3 up, float size, int cells)
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, normal, up, size, cells);
        return builder.Build(name);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<int> _triangles = new();

        /// <summary>
        /// The only place that adds to these three lists, which keeps them equally long, as
        /// Mesh.Set requires.
        /// </summary>
        public void Vertex(Vector3 position, Vector2 uv, Vector3 normal)
        {
            _vertices.Add(position);
            _uv.Add(uv);
            _normals.Add(normal);
        }

        /// <summary>Two clockwise triangles from the corners in screen order: top-left, top-right, bottom-right, bottom-left.</summary>
        public void Quad(int topLeft, int topRight, int bottomRight, int bottomLeft) =>
            _triangles.AddRange([topLeft, topRight, bottomRight, topLeft, bottomRight, bottomLeft]);

        /// <summary>A square of cells x cells facing <paramref name="normal"/>, uv (0, 0) at its bottom-left.</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 up, float size, int cells)
        {
            var right = Vector3.Cross(normal, up);
            // Indices must start after the vertices of earlier faces; the cube's second face
            // starts at 4.
            var first = _vertices.Count;
            for (var row = 0; row <= cells; row++)
            {
                for (var column = 0; column <= cells; column++)
                {
                    var u = (float)column / cells;
                    var v = (float)row / cells;
                    Vertex(center + right * ((u - 0.5f) * size) + up * ((v - 0.5f) * size), new Vector2(u, v), normal);
                }
            }
            for (var row = 0; row < cells; row++)
            {
                for (var column = 0; column < cells; column++)
                {
                    // Rows run upwards, so the corner above is cells + 1 further on: with 10
                    // cells, vertex 0 has vertex 11 above it.
                    var bottomLeft = first + row * (cells + 1) + column;
                    var topLeft = bottomLeft + cells + 1;
                    Quad(topLeft, topLeft + 1, bottomLeft + 1, bottomLeft);
                }
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { Name = name };
            mesh.Set(_vertices.ToArray(), _uv.ToArray(), _normals.ToArray(), _triangles.ToArray());
            return mesh;
        }
    }
}
