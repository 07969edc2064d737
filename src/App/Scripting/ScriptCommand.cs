namespace Trailbook.Scripting;

/// <summary>One line of a script: the command word, its arguments and where it stood.</summary>
public sealed record ScriptCommand(string Name, IReadOnlyList<string> Arguments, int Line, string Text)
{
    public string Rest => string.Join(' ', Arguments);
}
