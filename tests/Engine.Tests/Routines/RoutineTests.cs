/*
 * Checks when routines start, wait, nest, stop and fail. Make gives a host with a fixed frame time
 * and a Runner, whose routines write to the shared list steps. A test starts routines, advances
 * time with host.Step, and compares the whole list, so both the entries and their order are
 * checked.
 */
using System.Collections;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Tests.Routines;

public sealed class RoutineTests
{
    public sealed class Runner : Behaviour
    {
        public readonly List<string> steps = new();

        /// <summary>
        /// Never ends by itself and writes one entry per run, so the highest number shows how often
        /// it was resumed.
        /// </summary>
        public IEnumerator Counter(string name)
        {
            for (var i = 0; ; i++)
            {
                steps.Add($"{name}{i}");
                yield return null;
            }
        }

        public IEnumerator Init()
        {
            steps.Add("init");
            yield return new WaitForSeconds(0.5f);
            steps.Add("init done");
        }

        /// <summary>
        /// StopAllRoutines also stops this routine, but its body runs on to the next yield. It can
        /// therefore still start "after", while the last line must never be reached.
        /// </summary>
        public IEnumerator StopEverythingThenGoOn()
        {
            steps.Add("before stop");
            StopAllRoutines();
            StartRoutine(Counter("after"));
            yield return null;
            steps.Add("stopped routine resumed");
        }

        public IEnumerator Outer()
        {
            steps.Add("outer start");
            // The enumerator is yielded directly, without StartRoutine, so the runner itself has
            // to run it to its end before going on here.
            yield return Inner();
            steps.Add("outer end");
        }

        private IEnumerator Inner()
        {
            steps.Add("inner");
            yield return new WaitForSeconds(0.1f);
            steps.Add("inner end");
        }
    }

    /// <summary>
    /// A frame lasts 0.1 seconds, so a wait of 0.5 takes about five steps. The caller must dispose
    /// the host.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var runner = host.CreateObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Fact]
    public void The_first_step_runs_when_started_and_a_name_starts_the_method_of_that_name()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine("Init");
            Assert.Equal(["init"], runner.steps);
            // Four steps make 0.4 seconds, short of the 0.5 waited for; two more make 0.6. Going
            // past the limit keeps the test clear of rounding in the summed time.
            host.Step(4);
            Assert.Equal(["init"], runner.steps);
            host.Step(2);
            Assert.Equal(["init", "init done"], runner.steps);
        }
    }

    [Fact]
    public void Stopping_all_from_inside_a_routine_spares_routines_started_after_the_stop()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Counter("early"));
            runner.StartRoutine(runner.StopEverythingThenGoOn());
            host.Step(2);
            // "early" ran once on starting and was stopped before its first step. "after" ran once
            // on starting and once in each of the two steps.
            Assert.Equal(["early0", "before stop", "after0", "after1", "after2"], runner.steps);
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Counter("c"));
            runner.Enabled = false;
            host.Step();
            Assert.Equal(["c0", "c1"], runner.steps);
            runner.SceneObject.SetActive(false);
            host.Step(3);
            // Activating the object again brings nothing back: the routine was ended, not paused.
            runner.SceneObject.SetActive(true);
            host.Step(3);
            Assert.Equal(["c0", "c1"], runner.steps);
        }
    }

    [Fact]
    public void Stop_by_name_stops_only_routines_of_that_name()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine("Counter", "named");
            runner.StartRoutine(runner.Counter("unnamed"));
            // Both routines run the same method, but only the one started by its name can be
            // stopped by it; the one started from an enumerator goes on.
            runner.StopRoutine("Counter");
            host.Step();
            Assert.Equal(["named0", "unnamed0", "unnamed1"], runner.steps);
        }
    }

    [Fact]
    public void A_yielded_enumerator_runs_as_a_nested_routine_and_the_outer_one_waits_for_it()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Outer());
            Assert.Equal(["outer start", "inner"], runner.steps);
            host.Step(3);
            Assert.Equal(["outer start", "inner", "inner end", "outer end"], runner.steps);
        }
    }

    [Fact]
    public void Waits_until_a_condition_and_an_exception_ends_only_that_routine()
    {
        var (host, runner) = Make();
        using (host)
        {
            var open = false;
            runner.StartRoutine(WaitThen(() => open, runner.steps));
            runner.StartRoutine(Throwing());
            // The exception is thrown during these steps, and the waiting routine must outlive it
            // to write "opened" later.
            host.Step(3);
            Assert.Empty(runner.steps);
            open = true;
            host.Step();
            Assert.Equal(["opened"], runner.steps);
            // The exception doesn't come out of Step; it ends up in the host's log.
            Assert.Contains(host.Log, e => e.Message.Contains("boom", StringComparison.Ordinal));
        }

        static IEnumerator WaitThen(Func<bool> condition, List<string> steps)
        {
            yield return new WaitUntil(condition);
            steps.Add("opened");
        }

        static IEnumerator Throwing()
        {
            // Yielding first puts the throw into a later step instead of the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
