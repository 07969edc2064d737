/*
 * Holds a routine for as long as the condition returns true, calling it on every KeepWaiting read.
 */
namespace Trailbook.Engine.Routines;

public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition;
    }

    public bool KeepWaiting => _condition();
}
