using System.Numerics;

namespace Trailbook.Scripting;

/// <summary>
/// Presses the primary pointer at a point in one frame and releases it in the next; the next command
/// starts a frame later. While the screen is turning (a scene asked for another orientation) it waits,
/// up to <see cref="TurnGrace"/>, so that the point is found on the layout the press will meet.
/// </summary>
public sealed class PressStep : IScriptStep
{
    private const double TurnGrace = 2;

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
        if (context.World.Screen.IsTurning && now <= _deadline + TurnGrace)
        {
            return false;
        }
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
