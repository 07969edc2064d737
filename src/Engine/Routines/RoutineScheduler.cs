/*
 * Runs enumerators as routines by calling MoveNext and keeping what each one yields as its wait.
 * Start takes the first step at once; later steps come from ResumeAfterUpdate and
 * ResumeAtEndOfFrame, which pick out the routines of their own kind of wait and then drop the
 * ended ones from the list. Steps go through Advance, which records the wait, the earliest frame
 * and the due time that Resume checks on a later pass. Stopping only sets a flag, so the list
 * shrinks at the end of a pass and nowhere else.
 */
using System.Collections;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Routines;

/// <summary>
/// Steps routines at their points in the frame. A routine's first step runs when it starts.
/// Yielding null waits for the next frame; other waits are <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, any <see cref="IRoutineWait"/> and a nested enumerator.
/// </summary>
public sealed class RoutineScheduler : IMotionSource, IWakeTimer
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Stopped and finished routines still count until a pass removes them.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>Whether a routine waits for a frame, the end of a frame or a condition, rather than for seconds.</summary>
    public bool IsMoving => _running.Exists(static r => !r.IsStopped && !r.IsFinished && r.Waiting is not WaitForSeconds and not Routine);

    /// <summary>Game seconds until the first routine waiting for seconds is due, or null when none waits.</summary>
    public double? SecondsToNextTimer()
    {
        double? next = null;
        var now = _world.Time.Elapsed;
        foreach (var routine in _running)
        {
            if (routine is { IsStopped: false, IsFinished: false, Waiting: WaitForSeconds })
            {
                // An overdue wait gives 0, not a negative time: at 10 s elapsed, waits due at 9.5
                // and 12 give 0 and 2, so the result is 0.
                var due = Math.Max(0, routine.ResumeAt - now);
                next = next is { } soonest ? Math.Min(soonest, due) : due;
            }
        }
        return next;
    }

    /// <summary>
    /// The first step runs before this returns, so the routine handed back may already be finished.
    /// </summary>
    public Routine Start(IRoutineOwner? owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (owner is not null && !owner.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine {name ?? body.GetType().Name} couldn't be started because {owner.Name} is inactive");
            // The body never runs and the routine is never listed; the flag makes KeepWaiting
            // false, so a routine that waits on it isn't held up.
            routine.IsStopped = true;
            return routine;
        }
        // Listed before its first step, so that a StopAll called from inside that step finds it.
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// May be called during a pass, even by the routine on itself: its current step then runs on to
    /// the next yield, whose value Advance drops.
    /// </summary>
    public void Stop(Routine routine)
    {
        routine.IsStopped = true;
        StopNested(routine);
    }

    public void StopAll(IRoutineOwner owner)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner == owner)
            {
                Stop(routine);
            }
        }
    }

    public void StopByName(IRoutineOwner owner, string name)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner == owner && routine.Name == name)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, seconds, requests, loads or other routines.</summary>
    internal void ResumeAfterUpdate()
    {
        Resume(static r => r.Waiting is not WaitForEndOfFrame);
        _running.RemoveAll(static r => r.IsFinished || r.IsStopped);
    }

    internal void ResumeAtEndOfFrame()
    {
        Resume(static r => r.Waiting is WaitForEndOfFrame);
        _running.RemoveAll(static r => r.IsFinished || r.IsStopped);
    }

    private void Resume(Func<Routine, bool> atThisPoint)
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.Elapsed;
        // A copy, because a step can start routines and so add to the list; those wait for a later
        // pass.
        foreach (var routine in _running.ToArray())
        {
            if (routine.IsStopped || routine.IsFinished || !atThisPoint(routine) || routine.ResumeFrame > frame)
            {
                continue;
            }
            if (!IsReady(routine, now))
            {
                continue;
            }
            Advance(routine);
        }
    }

    /// <summary>
    /// A yielded object of no known kind is ready like null, so only ResumeFrame holds it back
    /// until the next frame.
    /// </summary>
    private static bool IsReady(Routine routine, float now) => routine.Waiting switch
    {
        null => true,
        WaitForEndOfFrame => true,
        WaitForSeconds => now >= routine.ResumeAt,
        IRoutineWait wait => !wait.KeepWaiting,
        _ => true,
    };

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            routine.IsFinished = true;
            _world.Log.Error($"{routine.Owner?.ToString() ?? "routine"} {routine.Name}: {e.GetType().Name}: {e.Message}");
            _world.RaiseUnhandled(e);
            return;
        }
        // Stopped during its own step: going on would start an enumerator it had just yielded.
        if (routine.IsStopped)
        {
            return;
        }
        if (!more)
        {
            routine.IsFinished = true;
            ResumeWaitersOf(routine);
            return;
        }
        var yielded = routine.Body.Current;
        routine.ResumeFrame = yielded is WaitForEndOfFrame ? _world.Time.FrameCount : _world.Time.FrameCount + 1;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                routine.ResumeAt = _world.Time.Elapsed + seconds.Seconds;
                routine.Waiting = seconds;
                break;
            case IEnumerator nested:
                routine.Waiting = Start(routine.Owner, nested, null);
                // Replaces the next-frame delay set above, so the parent can go on in this frame.
                // If the nested body ended inside Start, Waiting wasn't set yet and
                // ResumeWaitersOf missed the parent; a later after-update pass then finds it
                // ready.
                routine.ResumeFrame = _world.Time.FrameCount;
                break;
            default:
                routine.Waiting = yielded;
                break;
        }
    }

    /// <summary>A routine waiting on another goes on in the same frame the other one ends.</summary>
    private void ResumeWaitersOf(Routine finished)
    {
        foreach (var waiter in _running.ToArray())
        {
            if (waiter.Waiting == finished && !waiter.IsStopped && !waiter.IsFinished)
            {
                Advance(waiter);
            }
        }
    }

    /// <summary>
    /// Works down the chain through Stop: if A waits on B and B on C, all three stop. A nested
    /// routine that has a name or another owner goes on running.
    /// </summary>
    private void StopNested(Routine routine)
    {
        if (routine.Waiting is Routine { Owner: not null } nested && nested.Owner == routine.Owner && nested.Name is null)
        {
            Stop(nested);
        }
    }
}
