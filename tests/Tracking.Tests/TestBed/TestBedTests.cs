/*
 * Fails when any condition of the shared test bed run, played once by the class fixture, misses
 * its goal.
 */
using Xunit.Abstractions;

namespace Trailbook.Tracking.Tests.TestBed;

public sealed class TestBedTests(TestBedRun run, ITestOutputHelper output) : IClassFixture<TestBedRun>
{
    [Fact]
    public void Hard_conditions_meet_their_goals_and_no_outline_is_wrong()
    {
        // Written before the assertion so that a failing run shows the table too.
        output.WriteLine(run.Table);
        Assert.All(run.Scores, s => Assert.True(s.MeetsGoal, $"{s.Name}: {s.WithinFivePixels:P0} within 5 px, {s.WrongOutlines} wrong outlines"));
    }
}
