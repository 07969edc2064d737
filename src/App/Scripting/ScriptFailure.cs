namespace Trailbook.Scripting;

/// <summary>A command that could not be done or an expectation that did not hold.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(string message)
        : base(message)
    {
    }
}
