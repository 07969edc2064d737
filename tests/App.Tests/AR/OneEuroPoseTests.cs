using System.Numerics;
using Trailbook.AR;

namespace Trailbook.Tests.AR;

/// <summary>
/// The pose filter against the physics of a hand-held phone at 30 camera frames a second: a still phone's noise must
/// shrink to a fifth, a moving or turning phone must be followed within one frame of its travel.
/// </summary>
public sealed class OneEuroPoseTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 30);
    private static readonly Quaternion Tilted = Quaternion.Normalize(new Quaternion(0.3f, 0.1f, -0.2f, 0.9f));
    private static readonly Vector3 Held = new(0.05f, 0.3f, -0.1f);

    /// <summary>Normal noise from a seeded source, so a run is the same every time.</summary>
    private static float Normal(Random random) =>
        MathF.Sqrt(-2 * MathF.Log(1 - random.NextSingle())) * MathF.Cos(2 * MathF.PI * random.NextSingle());

    private static Vector3 NoiseVector(Random random, float sigma) => new Vector3(Normal(random), Normal(random), Normal(random)) * sigma;

    private static double FrameToFrameRms(IReadOnlyList<float> steps) => Math.Sqrt(steps.Average(s => (double)s * s));

    [Theory]
    [InlineData(0.0005, 0.05)]
    [InlineData(0.001, 0.1)]
    [InlineData(0.002, 0.2)]
    public void A_still_pose_jitters_at_most_a_fifth_as_much_as_measured_and_stays_where_it_is(float positionSigmaMetres, float angleSigmaDegrees)
    {
        var random = new Random(7);
        var filter = new OneEuroPose(stillFrames: 10);
        var (rawMoves, rawTurns, moves, turns) = (new List<float>(), new List<float>(), new List<float>(), new List<float>());
        var (lastRaw, lastRawRotation) = (Held, Tilted);
        var offsets = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            var position = Held + NoiseVector(random, positionSigmaMetres);
            var wobble = NoiseVector(random, angleSigmaDegrees * MathF.PI / 180);
            var rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(wobble), wobble.Length()) * Tilted);
            var (before, beforeRotation) = (filter.Position, filter.Rotation);
            filter.Add(rotation, position, Frame);
            if (i >= 60)
            {
                rawMoves.Add(Vector3.Distance(position, lastRaw));
                rawTurns.Add(Angle(rotation, lastRawRotation));
                moves.Add(Vector3.Distance(filter.Position, before));
                turns.Add(Angle(filter.Rotation, beforeRotation));
                offsets.Add(Vector3.Distance(filter.Position, Held));
            }
            (lastRaw, lastRawRotation) = (position, rotation);
        }

        Assert.True(FrameToFrameRms(moves) <= FrameToFrameRms(rawMoves) / 5, $"moves {FrameToFrameRms(moves):G3} m against {FrameToFrameRms(rawMoves):G3} m measured");
        Assert.True(FrameToFrameRms(turns) <= FrameToFrameRms(rawTurns) / 5, $"turns {FrameToFrameRms(turns):G3} rad against {FrameToFrameRms(rawTurns):G3} rad measured");
        // Smoothing must not carry the pose off: it stays within the noise of one measurement of where the phone is.
        Assert.True(offsets.Max() < 2 * positionSigmaMetres, $"the filtered pose wandered {offsets.Max():G3} m from the still phone");
    }

    /// <summary>
    /// A phone sliding at a steady speed: one frame behind is the position the measurement had a frame ago. A slower
    /// phone may be more frames behind, but no further than a phone at 0.5 m/s travels in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(0.5, 0.001)]
    [InlineData(1.0, 0)]
    [InlineData(0.1, 0)]
    public void A_phone_moving_steadily_is_followed_within_one_frame(float metresPerSecond, float positionSigmaMetres)
    {
        var random = new Random(3);
        var filter = new OneEuroPose(stillFrames: 10);
        var direction = Vector3.Normalize(new Vector3(1, 0, 0.4f));
        var perFrame = metresPerSecond * (float)Frame.TotalSeconds;
        var allowed = MathF.Max(perFrame, 0.5f * (float)Frame.TotalSeconds);
        var lags = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            var truth = Held + direction * (perFrame * i);
            filter.Add(Tilted, truth + NoiseVector(random, positionSigmaMetres), Frame);
            if (i >= 30)
            {
                lags.Add(Vector3.Dot(truth - filter.Position, direction));
            }
        }

        Assert.True(lags.Average() <= allowed, $"{lags.Average() / perFrame:F2} frames ({lags.Average() * 1000:F1} mm) behind at {metresPerSecond} m/s");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(90)]
    public void A_phone_turning_steadily_is_followed_within_one_frame_of_its_turn(float degreesPerSecond)
    {
        var filter = new OneEuroPose(stillFrames: 10);
        var perFrame = degreesPerSecond * MathF.PI / 180 * (float)Frame.TotalSeconds;
        var lags = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            var truth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, perFrame * i) * Tilted;
            filter.Add(truth, Held, Frame);
            if (i >= 30)
            {
                lags.Add(Angle(truth, filter.Rotation) / perFrame);
            }
        }

        Assert.True(lags.Average() <= 1, $"{lags.Average():F2} frames behind at {degreesPerSecond} degrees a second");
    }

    /// <summary>A cut, or a kept pose replaced by a measured one: smoothing across it would draw poses the phone never had.</summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(0f, 80f)]
    public void A_jump_no_hand_makes_is_taken_as_measured(float metres, float degrees)
    {
        var filter = new OneEuroPose(stillFrames: 10);
        for (var i = 0; i < 30; i++)
        {
            filter.Add(Tilted, Held, Frame);
        }
        var turned = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180) * Tilted);
        var moved = Held + new Vector3(0, 0, metres);
        filter.Add(turned, moved, Frame);

        Assert.True(Vector3.Distance(moved, filter.Position) < 1e-5f, $"at {filter.Position}, measured {moved}");
        Assert.True(Angle(turned, filter.Rotation) < 1e-3f, $"{Angle(turned, filter.Rotation) * 180 / MathF.PI:F2} degrees from the measured rotation");
    }

    [Fact]
    public void A_rotation_measured_with_its_sign_flipped_is_the_same_rotation_and_moves_nothing()
    {
        var filter = new OneEuroPose(stillFrames: 10);
        for (var i = 0; i < 20; i++)
        {
            filter.Add(i % 2 == 0 ? Tilted : Quaternion.Negate(Tilted), Held, Frame);
            Assert.True(Angle(filter.Rotation, Tilted) < 1e-3f, $"turned {Angle(filter.Rotation, Tilted)} rad after {i + 1} samples");
        }
    }

    [Fact]
    public void With_one_frame_every_measurement_passes_unchanged()
    {
        var filter = new OneEuroPose(stillFrames: 1);
        filter.Add(Quaternion.Identity, Vector3.Zero, Frame);
        filter.Add(Tilted, Held, Frame);

        Assert.Equal(Held, filter.Position);
        Assert.True(Angle(filter.Rotation, Tilted) < 1e-4f);
    }

    private static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1));
}
