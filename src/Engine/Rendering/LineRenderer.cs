using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// A polyline through its points, drawn as a ribbon facing the camera whose width and colour run
/// from the start values at the first point to the end values at the last.
/// Points are in world space, or in the object's space when <see cref="useWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = [];
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (useWorldSpace)
        {
            return (Vector3[])positions.Clone();
        }
        var toWorld = Transform.LocalToWorldMatrix;
        return Array.ConvertAll(positions, p => Vector3.Transform(p, toWorld));
    }

    internal override void AddTo(FrameFingerprint print)
    {
        base.AddTo(print);
        foreach (var point in positions)
        {
            print.Add(point);
        }
        print.Add((startWidth, endWidth, startColor, endColor, useWorldSpace));
    }

    public override Bounds Bounds
    {
        get
        {
            var points = WorldPositions();
            var box = Bounds.Enclosing(points);
            var pad = Math.Max(startWidth, endWidth);
            return box with { Size = box.Size + new Vector3(pad) };
        }
    }
}
