namespace Trailbook.Scripting;

/// <summary>A command being carried out over one or more frames.</summary>
public interface IScriptStep
{
    /// <summary>Advances the step by one frame; returns false while it needs more frames.</summary>
    bool Advance(ScriptContext context);
}
