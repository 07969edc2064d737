/*
 * Checks tween easing, completion, ping-pong, cancelling and control by id, all by stepping a
 * headless host. Each test starts a tween on an object, advances a known number of frames and
 * compares the transform with a value worked out by hand or from EaseCurves. The frame time is
 * fixed at a sixteenth of a second, so durations convert to whole frame counts.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Tweens;

namespace Trailbook.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// One sixteenth is exact in binary floating point, so 16 frames add up to exactly one second
    /// with no rounding drift.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 16 };
    private readonly SceneObject _thing;

    public TweenTests()
    {
        _thing = _host.CreateObject("Thing");
    }

    private TweenEngine Tweens => TweenEngine.Of(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The values follow from the curves: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutCubic at 0.25
    /// is 4 × 0.25³ = 0.0625. OutElastic passes 1 on its way, so callers must not assume a share
    /// between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    public void Ease_curves_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutElastic)]
    public void A_local_move_follows_its_ease_curve_frame_by_frame_and_completes_once(Ease ease)
    {
        _thing.Transform.LocalPosition = new Vector3(2, 0, 0);
        var completions = 0;
        Tweens.MoveLocal(_thing.Transform, new Vector3(10, 4, 0), 1f).SetEase(ease).OnComplete(() => completions++);

        for (var frame = 1; frame <= 16; frame++)
        {
            _host.Step();
            var share = EaseCurves.Evaluate(ease, frame / 16f);
            // The move runs from x 2 to 10 and y 0 to 4, so a linear ease at frame 8 gives x = 2 +
            // 8 × 0.5 = 6 and y = 2.
            Assert.Equal(2 + 8 * share, _thing.Transform.LocalPosition.X, 3);
            Assert.Equal(4 * share, _thing.Transform.LocalPosition.Y, 3);
        }
        // Compared without tolerance: the last frame must land on the target itself.
        Assert.Equal(new Vector3(10, 4, 0), _thing.Transform.LocalPosition);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsAnimating(_thing));
    }

    [Fact]
    public void A_ping_pong_scale_goes_out_and_back_for_its_cycle_count()
    {
        var done = 0;
        Tweens.ScaleLocal(_thing.Transform, new Vector3(2, 0.5f, 2), 0.25f).SetPingPong(2).OnComplete(() => done++);

        // A leg of 0.25 s takes 4 frames, and a cycle is out and back, so two cycles take 16
        // frames. The steps here add up to 4 + 2 + 2 + 8.
        _host.Step(4);
        Assert.Equal(new Vector3(2, 0.5f, 2), _thing.Transform.LocalScale);
        _host.Step(2);
        Assert.Equal(1.5f, _thing.Transform.LocalScale.X, 4);
        _host.Step(2);
        Assert.Equal(Vector3.One, _thing.Transform.LocalScale);
        // Back at the starting scale after 8 frames, but the second cycle is still to come.
        Assert.True(Tweens.IsAnimating(_thing));
        _host.Step(8);
        Assert.Equal(Vector3.One, _thing.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.False(Tweens.IsAnimating(_thing));
    }

    [Fact]
    public void A_cancelled_tween_stops_where_it_is_and_never_completes()
    {
        var done = false;
        Tweens.MoveLocal(_thing.Transform, new Vector3(16, 0, 0), 1f).OnComplete(() => done = true);
        _host.Step(4);
        Assert.True(Tweens.IsAnimating(_thing));

        Tweens.Cancel(_thing);
        _host.Step(20);

        // With no ease set the move is linear: 4 of 16 frames over 16 units gives 4.
        Assert.Equal(4f, _thing.Transform.LocalPosition.X, 4);
        Assert.False(done);
        Assert.False(Tweens.IsAnimating(_thing));
    }

    [Fact]
    public void Restarting_a_finished_tween_by_id_rewinds_it_with_its_delay_and_pause_holds_it_there()
    {
        var other = _host.CreateObject("Other");
        Tweens.MoveLocal(_thing.Transform, new Vector3(8, 0, 0), 0.5f).SetId("popup").SetDelay(0.25f);
        Tweens.MoveLocal(other.Transform, new Vector3(0, 8, 0), 0.5f).SetId("other");
        // The delay takes 4 frames and the move 8, so 12 frames finish the tween exactly.
        _host.Step(12);
        Assert.Equal(8f, _thing.Transform.LocalPosition.X);

        Tweens.Restart("popup");
        // Restart puts the object back at its start at once, before any step.
        Assert.Equal(0f, _thing.Transform.LocalPosition.X);
        Tweens.Pause("popup");
        _host.Step(20);
        Assert.Equal(0f, _thing.Transform.LocalPosition.X);
        Assert.Equal(8f, other.Transform.LocalPosition.Y);

        Tweens.Resume("popup");
        _host.Step(4);
        // These 4 frames are spent on the delay, which the restart has to count again; the 8 after
        // them make the move.
        Assert.Equal(0f, _thing.Transform.LocalPosition.X);
        _host.Step(8);
        Assert.Equal(8f, _thing.Transform.LocalPosition.X);
    }
}
