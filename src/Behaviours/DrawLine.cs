using System.Globalization;
using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Behaviours;

/// <summary>
/// A label's leader line: the first point sits at an anchor near the label plus an offset that
/// grows with the model's scale, the second follows a part of the model. The label is expected
/// three levels below the model's scaling root.
/// </summary>
public sealed class DrawLine : Behaviour
{
    private const int ScalingRootDepth = 3;

    public LineRenderer? line;
    public Transform? start;
    public Transform? destination;
    public float actualWidth = 0.01f;
    public float offSetX;
    public float offSetY;
    public float offSetZ;
    public Vector3 positionOffset;

    private bool _ready;

    private Vector3 Offset => new(offSetX, offSetY, offSetZ);

    protected override void Start()
    {
        start ??= Transform.Parent;
        line = GetComponent<LineRenderer>();
        if (start is null || line is null || destination is null)
        {
            Log.Warning($"{Name}: DrawLine needs a line renderer, an anchor and a destination; the line is not drawn");
            return;
        }
        if (ScalingRoot() is null)
        {
            Log.Warning($"{Name}: DrawLine has no object three levels up to scale its offset with; the offset stays as set");
        }
        line.PositionCount = Math.Max(line.PositionCount, 2);
        positionOffset = start.Position + Offset;
        line.SetPosition(0, positionOffset);
        line.SetPosition(1, destination.Position);
        line.startWidth = actualWidth;
        line.endWidth = actualWidth * 0.5f;
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || start!.IsDestroyed || destination!.IsDestroyed)
        {
            return;
        }
        var scale = ScalingRoot()?.LocalScale ?? Vector3.One;
        positionOffset = start.Position + scale * Offset;
        Log.Debug(positionOffset.ToString(null, CultureInfo.InvariantCulture));
        line!.SetPosition(0, positionOffset);
        line.SetPosition(1, destination.Position);
    }

    private Transform? ScalingRoot()
    {
        var t = Transform;
        for (var i = 0; i < ScalingRootDepth && t is not null; i++)
        {
            t = t.Parent;
        }
        return t;
    }
}
