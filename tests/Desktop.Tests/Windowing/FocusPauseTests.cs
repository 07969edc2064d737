/*
 * Takes FocusPause through a loss and a return of focus by hand, without a window; paused lists
 * the expected IsPaused after each, so { true, false } means paused while away and running again
 * afterwards.
 */
using Trailbook.Desktop.Windowing;
using Trailbook.Engine.Hosting;

namespace Trailbook.Desktop.Tests.Windowing;

public sealed class FocusPauseTests
{
    [Theory]
    [InlineData(false, new[] { true, false })]
    [InlineData(true, new[] { false, false })]
    public void Losing_focus_pauses_the_world_unless_it_runs_in_the_background_and_regaining_it_resumes(bool runInBackground, bool[] paused)
    {
        using var host = new HeadlessHost();
        host.World.RunInBackground = runInBackground;
        var focus = new FocusPause(windowActive: true);

        focus.Observe(false, host.World);
        var away = host.World.IsPaused;
        focus.Observe(true, host.World);

        Assert.Equal(paused, new[] { away, host.World.IsPaused });
    }
}
