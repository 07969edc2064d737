namespace Trailbook.Scripting;

/// <summary>Waits up to a time limit of real seconds for a condition; fails with a description when it never holds.</summary>
public sealed class ExpectStep : IScriptStep
{
    private readonly Func<ScriptContext, bool> _condition;
    private readonly Func<ScriptContext, string> _failure;
    private readonly double _seconds;
    private double? _deadline;

    public ExpectStep(double seconds, Func<ScriptContext, bool> condition, Func<ScriptContext, string> failure)
    {
        _seconds = seconds;
        _condition = condition;
        _failure = failure;
    }

    public bool Advance(ScriptContext context)
    {
        var now = context.World.Time.RealtimeSinceStartup;
        _deadline ??= now + _seconds;
        if (_condition(context))
        {
            return true;
        }
        if (now > _deadline)
        {
            throw new ScriptFailure(_failure(context));
        }
        return false;
    }
}
