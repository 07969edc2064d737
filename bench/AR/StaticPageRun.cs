/*
 * Runs one simulated session in a private constructor and keeps two jitter figures from it. The
 * lazy shared instance lets both benchmarks read the same frames, so raw and stabilised values
 * compare directly. Each step yields two camera positions, one caught in the session's callback
 * and one read after the step.
 */
using System.Numerics;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Bench.AR;

/// <summary>
/// A phone held still 30 cm above a printed A4 page on a <see cref="TrackedPageDesk"/>. Jitter is the root mean square
/// of the camera's frame-to-frame movement, which for a still phone is all noise.
/// </summary>
internal sealed class StaticPageRun
{
    private const float Distance = 0.30f;
    private const int Settle = 20;
    private const int Frames = 200;

    public static readonly Lazy<StaticPageRun> Shared = new(() => new StaticPageRun());

    private StaticPageRun()
    {
        using var run = new TrackedPageDesk("static_page", 31);
        run.Desk.LayFlatOver(run.PageName, Distance);
        // Follows the placement, so the jump into position does not blur the first picture.
        run.Desk.HoldStill();
        var measured = Vector3.Zero;
        run.Session.RegisterTrackablesUpdatedCallback(() => measured = run.Camera.Transform.Position);

        var raw = new List<Vector3>();
        var smoothed = new List<Vector3>();
        for (var i = 0; i < Settle + Frames; i++)
        {
            // A null result fails this pattern too; the Lazy then rethrows the same exception to
            // both benchmarks.
            if (run.Step() is not { Status: TrackableStatus.Tracked or TrackableStatus.Detected })
            {
                throw new InvalidOperationException($"the tracker lost the still page at frame {i}: the figures would not measure jitter");
            }
            // Frames 0 to 19 are dropped, leaving 200 positions.
            if (i >= Settle)
            {
                raw.Add(measured);
                smoothed.Add(run.Camera.Transform.Position);
            }
        }
        RawMillimetres = FrameToFrameRms(raw) * 1000;
        StabilisedMillimetres = FrameToFrameRms(smoothed) * 1000;
    }

    public double RawMillimetres { get; }

    public double StabilisedMillimetres { get; }

    private static double FrameToFrameRms(List<Vector3> positions)
    {
        var sum = 0.0;
        for (var i = 1; i < positions.Count; i++)
        {
            sum += Vector3.DistanceSquared(positions[i], positions[i - 1]);
        }
        // 200 positions make 199 moves; moves of 3 and 4 mm would give √(25/2) ≈ 3.5 mm.
        return Math.Sqrt(sum / (positions.Count - 1));
    }
}
