namespace Trailbook.Scripting;

/// <summary>A family of script commands; the runner asks each set in turn to make a step for a command.</summary>
public interface IScriptCommandSet
{
    /// <summary>A step for the command, or null when the command is not one of this set.</summary>
    IScriptStep? Create(ScriptCommand command);
}
