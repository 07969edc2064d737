/*
 * Checks both ends of WaitUntilAsync on a headless host: the message when time runs out, and the
 * frame at which it returns when the condition comes true.
 */
using Trailbook.Engine.Hosting;

namespace Trailbook.Engine.Tests.Hosting;

public sealed class WaitUntilTests
{
    [Fact]
    public async Task A_wait_that_times_out_says_what_it_waited_for_and_shows_the_last_log_lines()
    {
        using var host = new HeadlessHost();
        // Twenty lines are more than the message shows, so the newest must appear and the oldest
        // must be gone.
        for (var i = 0; i < 20; i++)
        {
            host.World.Log.Info($"line {i}");
        }

        var failure = await Assert.ThrowsAsync<TimeoutException>(() => host.WaitUntilAsync("the door to open", () => false, TimeSpan.FromMilliseconds(50)));

        Assert.Contains("for the door to open", failure.Message, StringComparison.Ordinal);
        Assert.Contains("line 19", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("line 0\n", failure.Message + "\n", StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_wait_ends_at_the_frame_the_condition_holds()
    {
        using var host = new HeadlessHost();
        // Equality holds for one frame only, so the condition must be checked after each frame;
        // skipping frame 5 would end in a timeout.
        await host.WaitUntilAsync("the fifth frame", () => host.World.Time.FrameCount == 5, TimeSpan.FromSeconds(10));
        Assert.Equal(5, host.World.Time.FrameCount);
    }
}
