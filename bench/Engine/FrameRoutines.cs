/*
 * Times a host step that resumes many endless routines, all started on one Ticker. The owner's own
 * update runs too, but adds only one increment.
 */
using System.Collections;
using Trailbook.Engine.Hosting;

namespace Trailbook.Bench.Engine;

/// <summary>One headless frame in which 1,000 routines each wait one frame.</summary>
public sealed class FrameRoutines : IBenchmark
{
    public string Name => "frame_1k_routines_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost(debugLog: false);
        var owner = host.CreateObject("owner").AddComponent<Ticker>();
        for (var i = 0; i < 1_000; i++)
        {
            owner.StartRoutine(Forever());
        }
        host.Step();
        return Bench.Measure.MedianMilliseconds(() => host.Step(), warmups: 20, runs: 101);
    }

    private static IEnumerator Forever()
    {
        // Never finishes, so the number of live routines stays the same in every sample.
        while (true)
        {
            yield return null;
        }
    }
}
