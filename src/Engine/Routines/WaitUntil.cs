/*
 * Holds a routine until the condition returns true, calling it afresh on every KeepWaiting read.
 */
namespace Trailbook.Engine.Routines;

public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition;
    }

    public bool KeepWaiting => !_condition();
}
