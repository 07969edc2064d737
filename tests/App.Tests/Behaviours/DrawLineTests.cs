/*
 * Checks DrawLine, which stretches a LineRenderer from an anchor to a destination, inside a small
 * scene run by a HeadlessHost. The constructor builds the hierarchy and the Label helper hangs a
 * configured label in it. Each test then changes fields or transforms, steps the host and compares
 * the line's two points in world space. Nothing is drawn until a step runs, so all wiring has to
 * come before the first one.
 */
using System.Numerics;
using Trailbook.Behaviours;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Behaviours;

public sealed class DrawLineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _model;
    private readonly SceneObject _anchor;
    private readonly SceneObject _other;
    private readonly SceneObject _part;

    /// <summary>Stage / Model (scaling root) / Pivot / Anchor / Label, with the part and another anchor under the model.</summary>
    public DrawLineTests()
    {
        // Stage is scaled by 2 and the pivot by 0.5 so that a wrong level in the chain shows up.
        // Seen from a label under the anchor, the pivot is the grandparent, the model the
        // great-grandparent, and only the model's local scale may affect the offset.
        var stage = _host.CreateObject("Stage");
        stage.Transform.LocalScale = new Vector3(2, 2, 2);
        _model = _host.CreateObject("Model", stage.Transform);
        _model.Transform.LocalPosition = new Vector3(1, 2, 3);
        var pivot = _host.CreateObject("Pivot", _model.Transform);
        pivot.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        pivot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        _anchor = _host.CreateObject("Anchor", pivot.Transform);
        _anchor.Transform.LocalPosition = new Vector3(0, 1, 0);
        _other = _host.CreateObject("Other", _model.Transform);
        _other.Transform.LocalPosition = new Vector3(-1, 0, 2);
        _part = _host.CreateObject("Part", _model.Transform);
        _part.Transform.LocalPosition = new Vector3(2, 0, 0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the renderer and DrawLine to the same object and sets the fields before any frame runs.
    /// With start left null, DrawLine has to take the label's parent as its anchor.
    /// </summary>
    private (DrawLine Draw, LineRenderer Line) Label(Transform parent, Vector3 offset, Transform? start = null)
    {
        var label = _host.CreateObject("Label", parent);
        var line = label.AddComponent<LineRenderer>();
        var draw = label.AddComponent<DrawLine>();
        draw.start = start;
        draw.destination = _part.Transform;
        (draw.offSetX, draw.offSetY, draw.offSetZ) = (offset.X, offset.Y, offset.Z);
        return (draw, line);
    }

    /// <summary>
    /// Compares by distance because the points pass through several scaled transforms, so exact
    /// float equality would be too strict.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are explicit start, offset, model scale and expected shift. The scaling works axis
    /// by axis: offset (0.1, -0.2, 0.3) with scale (3, 1, 2) gives (0.3, -0.2, 0.6).
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> FirstPoints => new()
    {
        { false, new Vector3(0, 0.1f, 0), new Vector3(1, 2, 1), new Vector3(0, 0.2f, 0) },
        { false, new Vector3(0.1f, -0.2f, 0.3f), new Vector3(3, 1, 2), new Vector3(0.3f, -0.2f, 0.6f) },
        { true, new Vector3(0, 0.1f, 0), new Vector3(2, 2, 2), new Vector3(0, 0.2f, 0) },
        { true, new Vector3(0.2f, 0, 0), new Vector3(0.5f, 1, 1), new Vector3(0.1f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(FirstPoints))]
    public void The_first_point_is_the_anchor_plus_the_offset_scaled_by_the_great_grandparent(
        bool explicitStart, Vector3 offset, Vector3 modelScale, Vector3 expectedShift)
    {
        _model.Transform.LocalScale = modelScale;
        var anchor = explicitStart ? _other : _anchor;
        var (draw, line) = Label(_anchor.Transform, offset, explicitStart ? _other.Transform : null);

        _host.Step();

        // A null start is filled in with the parent's transform, while an explicit one is kept. In
        // both cases the scale still comes from the model.
        Assert.Same(anchor.Transform, draw.start);
        Assert.Same(line, draw.line);
        Near(anchor.Transform.Position + expectedShift, line.GetPosition(0));
        // Despite its name, positionOffset holds the final world position of the first point, not
        // the bare offset.
        Near(line.GetPosition(0), draw.positionOffset);
        Near(_part.Transform.Position, line.GetPosition(1));
    }

    [Fact]
    public void The_line_follows_moves_and_rescaling_but_keeps_the_width_set_at_start()
    {
        var (draw, line) = Label(_anchor.Transform, new Vector3(0, 0.1f, 0));
        _host.Step();
        Assert.Equal(0.01f, line.startWidth);
        Assert.Equal(0.005f, line.endWidth);

        _model.Transform.LocalScale = new Vector3(1, 3, 1);
        _model.Transform.LocalPosition = new Vector3(-4, 0, 1);
        _part.Transform.LocalPosition = new Vector3(0, -2, 1);
        // Changing actualWidth after the first step must have no effect, since the widths 0.01 and
        // 0.005 are applied once at start. The positions, in contrast, are recomputed: offset 0.1
        // times the new y scale 3 gives 0.3.
        draw.actualWidth = 0.5f;
        _host.Step();

        Near(_anchor.Transform.Position + new Vector3(0, 0.3f, 0), line.GetPosition(0));
        Near(_part.Transform.Position, line.GetPosition(1));
        Assert.Equal(0.01f, line.startWidth);
        Assert.Equal(0.005f, line.endWidth);
    }

    [Fact]
    public void Without_a_great_grandparent_the_offset_is_not_scaled_and_a_warning_says_so()
    {
        // Directly under the model the chain is label, model, stage, so there is no third
        // ancestor. Both ancestors get a y scale of 2 below, so using either by mistake would give
        // 0.2 instead of 0.1.
        var (_, line) = Label(_model.Transform, new Vector3(0, 0.1f, 0));
        _model.Transform.Parent!.LocalScale = new Vector3(1, 2, 1);
        _model.Transform.LocalScale = new Vector3(1, 2, 1);

        _host.Step(2);

        Near(_model.Transform.Position + new Vector3(0, 0.1f, 0), line.GetPosition(0));
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("three levels up"));
        Assert.DoesNotContain(_host.Log, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("destination")]
    [InlineData("line renderer")]
    [InlineData("anchor")]
    public void A_missing_piece_is_reported_and_nothing_breaks(string missing)
    {
        // Without a parent and with start unset there is nothing to use as the anchor.
        var parent = missing == "anchor" ? null : _anchor.Transform;
        var label = _host.CreateObject("Label", parent);
        if (missing != "line renderer")
        {
            label.AddComponent<LineRenderer>();
        }
        var draw = label.AddComponent<DrawLine>();
        draw.destination = missing == "destination" ? null : _part.Transform;

        // Several frames run so that an error raised by a later update, not just the first, would
        // also reach the log.
        _host.Step(3);

        Assert.Contains(_host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("the line is not drawn"));
        Assert.DoesNotContain(_host.Log, e => e.Level == LogLevel.Error);
    }
}
