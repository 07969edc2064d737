namespace Trailbook.Scripting;

/// <summary>A step made of a function called once per frame until it returns true.</summary>
public sealed class DelegateStep : IScriptStep
{
    private readonly Func<ScriptContext, int, bool> _advance;
    private int _frame;

    public DelegateStep(Func<ScriptContext, int, bool> advance)
    {
        _advance = advance;
    }

    public bool Advance(ScriptContext context) => _advance(context, _frame++);
}
