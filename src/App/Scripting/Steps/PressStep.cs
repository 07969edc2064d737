using System.Numerics;

namespace Trailbook.Scripting.Steps;

/// <summary>Presses the primary pointer at a point in one frame and releases it in the next; the next command starts a frame later.</summary>
public sealed class PressStep : IScriptStep
{
    private readonly Func<ScriptContext, Vector2?> _where;
    private readonly double _seconds;
    private readonly Func<string> _missing;
    private double? _deadline;
    private bool _pressed;
    private bool _released;

    /// <param name="where">The point to press, or null while it cannot be found yet.</param>
    public PressStep(Func<ScriptContext, Vector2?> where, double seconds, Func<string> missing)
    {
        _where = where;
        _seconds = seconds;
        _missing = missing;
    }

    public bool Advance(ScriptContext context)
    {
        var input = context.World.Input;
        if (_released)
        {
            return true;
        }
        if (_pressed)
        {
            input.ReleaseMouse(0);
            _released = true;
            return false;
        }
        var now = context.World.Time.RealtimeSinceStartup;
        _deadline ??= now + _seconds;
        if (_where(context) is not { } point)
        {
            return now > _deadline ? throw new ScriptFailure(_missing()) : false;
        }
        context.Pointer = point;
        input.SetMousePosition(point);
        input.PressMouse(0);
        _pressed = true;
        return false;
    }
}
