using System.Diagnostics;

namespace Trailbook.Bench;

/// <summary>Median wall time of repeated runs after a warm-up, so one stall does not decide a figure.</summary>
public static class Measure
{
    /// <summary>One warm-up and three runs, for the quick check that a figure still prints; its values mean little.</summary>
    public static bool Quick { get; set; }

    public static double MedianMilliseconds(Action run, int warmups = 5, int runs = 31)
    {
        if (Quick)
        {
            (warmups, runs) = (1, 3);
        }
        for (var i = 0; i < warmups; i++)
        {
            run();
        }
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            run();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[runs / 2];
    }
}
