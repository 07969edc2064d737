/*
 * Stores centre and size and derives the edges from them on each read. Transformed rebuilds an
 * axis-aligned box from the moved corners through Enclosing.
 */
using System.Numerics;

namespace Trailbook.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        // No points gives a zero-size box at the origin, the same as for a single point there.
        if (points.IsEmpty)
        {
            return default;
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>
    /// Points on the faces count as inside.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    /// <summary>The box around this one after a transform (row vectors: p' = p * matrix).</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = Min;
        var max = Max;
        for (var i = 0; i < 8; i++)
        {
            // Bits of i choose min or max per axis: 5 (binary 101) takes max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(corner, matrix);
        }
        // Rotation can enlarge the box: a unit cube turned 45 degrees about y becomes about 1.41
        // wide in x and z.
        return Enclosing(corners);
    }
}
