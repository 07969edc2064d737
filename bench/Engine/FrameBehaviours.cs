/*
 * Times a single host step over objects that each carry a Ticker, whose update only increments a
 * counter, so the figure is mostly the cost of the calls themselves.
 */
using Trailbook.Engine.Hosting;

namespace Trailbook.Bench.Engine;

/// <summary>One headless frame with 10,000 behaviours that each have an every-frame call.</summary>
public sealed class FrameBehaviours : IBenchmark
{
    public string Name => "frame_10k_behaviours_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var host = new HeadlessHost(debugLog: false);
        for (var i = 0; i < 10_000; i++)
        {
            host.CreateObject("t" + i).AddComponent<Ticker>();
        }
        // Takes the first frame before the timed runs begin.
        host.Step();
        return Bench.Measure.MedianMilliseconds(() => host.Step(), warmups: 20, runs: 101);
    }
}
