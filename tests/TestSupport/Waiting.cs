using System.Diagnostics;

namespace Trailbook.TestSupport;

/// <summary>
/// Waits for work on other threads (workers, servers, files) by real time, not by a count of tries: polls a condition,
/// doing <c>between</c> (a frame, a submitted camera frame) before each look, and when time runs out fails saying what it
/// waited for, so that a slow machine only makes a test slower and a fault reads as itself.
/// </summary>
public static class Waiting
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(1);

    /// <exception cref="TimeoutException">The condition did not hold within the timeout.</exception>
    public static void Until(string what, Func<bool> condition, Action? between = null, TimeSpan? timeout = null, TimeSpan? interval = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? Patience;
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                throw TimedOut(what, limit);
            }
            between?.Invoke();
            Thread.Sleep(interval ?? Interval);
        }
    }

    private static TimeoutException TimedOut(string what, TimeSpan limit) =>
        new($"waited {limit.TotalSeconds:0.##} s for {what}, in vain");
}
