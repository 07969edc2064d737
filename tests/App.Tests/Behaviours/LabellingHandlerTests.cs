/*
 * Checks LabellingHandler, which switches a label off once the model's x scale passes 2.3. The
 * handler sits on its own object, so hiding the label does not stop it, and each test sets a scale
 * and steps the host to let it react.
 */
using System.Numerics;
using Trailbook.Behaviours;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;

namespace Trailbook.Tests.Behaviours;

public sealed class LabellingHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _model;
    private readonly SceneObject _label;

    public LabellingHandlerTests()
    {
        _model = _host.CreateObject("Model");
        _label = _host.CreateObject("Label", _model.Transform);
        var handler = _host.CreateObject("Handler").AddComponent<LabellingHandler>();
        handler.objectLabel = _model;
        handler.label = _label;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The limit itself still shows the label, and 2.3000002 is the next float above it. Large y
    /// and z scales are ignored, and -3 stays visible because the sign is kept.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(2.3f, 1f, 1f, true)]
    [InlineData(2.3000002f, 1f, 1f, false)]
    [InlineData(2.31f, 1f, 1f, false)]
    [InlineData(1f, 5f, 5f, true)]
    [InlineData(-3f, 1f, 1f, true)]
    public void The_label_hides_only_when_the_x_scale_exceeds_2_point_3(float x, float y, float z, bool shown)
    {
        _host.Step();
        _model.Transform.LocalScale = new Vector3(x, y, z);

        _host.Step();

        Assert.Equal(shown, _label.ActiveSelf);
    }

    [Fact]
    public void A_hidden_label_stays_hidden_when_the_model_shrinks_again()
    {
        _model.Transform.LocalScale = new Vector3(3, 3, 3);
        _host.Step();
        _model.Transform.LocalScale = Vector3.One;

        // Hiding is one way: extra frames at scale 1 must not bring the label back.
        _host.Step(3);

        Assert.False(_label.ActiveSelf);
    }
}
