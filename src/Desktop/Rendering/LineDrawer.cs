/*
 * Draws each line as a strip of flat quads, one per segment, that face the camera. Draw flushes
 * raylib's batch, swaps in the camera's matrices, lets Ribbon queue the triangles, then flushes
 * again and puts the matrices back. Both flushes matter, because queued vertices are drawn with
 * the matrices in force at the flush.
 */
using System.Numerics;
using Raylib_cs;
using Trailbook.Engine.Rendering;
using EngineColor = Trailbook.Engine.Core.Color;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Draws line renderers as ribbons turned towards the camera, through raylib's batch with the
/// camera's matrices (transposed for raylib's column-vector maths). The model-view matrix is set
/// rather than pushed, as a pushed one would go on transforming the 2D layer; the frame's 2D
/// drawing expects it to be the identity again afterwards.
/// </summary>
internal static class LineDrawer
{
    public static void Draw(IReadOnlyList<LineRenderer> lines, CameraRenderRequest request)
    {
        if (lines.Count == 0)
        {
            return;
        }
        var eye = request.Camera.Transform.Position;
        var orthographic = request.Camera.orthographic;
        var forward = request.Camera.Transform.Forward;
        // Sends out what was queued earlier, which would otherwise be drawn with the camera's
        // matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(request.GpuProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(request.View));
        // A quad's winding depends on how the segment runs across the view, so culling could hide
        // it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var line in lines)
        {
            Ribbon(line, eye, orthographic ? forward : null);
        }
        Rlgl.End();
        // Must come before the matrices are restored, or the ribbons would be drawn with the 2D
        // ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Ribbon(LineRenderer line, Vector3 eye, Vector3? viewDirection)
    {
        var points = line.WorldPositions();
        if (points.Length < 2)
        {
            return;
        }
        // Distance along the line up to each point, so width and colour change by length and not
        // by point count. Segments of 1 and 3 give 0, 1, 4; the middle point lies at 1/4, and a
        // width going from 2 to 0 is 1.5 there, or 0.75 to each side.
        var lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        // Keeps the divisions below from dividing by zero when the points coincide.
        var total = Math.Max(lengths[^1], 1e-6f);
        var tint = line.SharedMaterial?.Color ?? EngineColor.White;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var (a, b) = (points[i], points[i + 1]);
            var along = b - a;
            if (along.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var ta = lengths[i] / total;
            var tb = lengths[i + 1] / total;
            // In perspective the view runs from the eye to the segment's middle; orthographic rays
            // are parallel, so the camera's forward serves for all segments.
            var view = viewDirection ?? (a + b) * 0.5f - eye;
            var side = Vector3.Cross(along, view);
            // A segment pointing straight along the view has no sideways direction, and
            // normalising a zero vector would give NaN.
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(side);
            var sa = side * (Lerp(line.startWidth, line.endWidth, ta) * 0.5f);
            var sb = side * (Lerp(line.startWidth, line.endWidth, tb) * 0.5f);
            var ca = EngineColor.Lerp(line.startColor, line.endColor, ta) * tint;
            var cb = EngineColor.Lerp(line.startColor, line.endColor, tb) * tint;
            // Two triangles share the diagonal from a - sa to b + sb.
            Corner(a - sa, ca);
            Corner(b - sb, cb);
            Corner(b + sb, cb);
            Corner(a - sa, ca);
            Corner(b + sb, cb);
            Corner(a + sa, ca);
        }
    }

    private static void Corner(Vector3 p, EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        // The colour applies to vertices that follow, so it is set first.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
