using System.Diagnostics;
using Trailbook.Desktop;

namespace Trailbook.Bench.Photo;

/// <summary>Frame times of a window stepping at 60 Hz: the median of a run, or the longest until something is done.</summary>
internal static class StallFrames
{
    public static double Median(DesktopHost host, int frames)
    {
        var samples = Enumerable.Range(0, frames).Select(_ => Frame(host)).Order().ToArray();
        return samples[frames / 2];
    }

    public static double Longest(DesktopHost host, Func<bool> done)
    {
        var longest = 0.0;
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20)
        {
            longest = Math.Max(longest, Frame(host));
            Thread.Sleep(1);
        }
        return longest;
    }

    private static double Frame(DesktopHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
