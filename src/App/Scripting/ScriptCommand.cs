using System.Globalization;

namespace Trailbook.Scripting;

/// <summary>One line of a script: the command word, its arguments and where it stood.</summary>
public sealed record ScriptCommand(string Name, IReadOnlyList<string> Arguments, int Line, string Text)
{
    public string Rest => string.Join(' ', Arguments);

    public string Argument(int index) =>
        index < Arguments.Count ? Arguments[index] : throw new ScriptFailure($"'{Name}' needs more arguments");

    public double Number(int index) =>
        double.TryParse(Argument(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ScriptFailure($"'{Argument(index)}' is not a number");
}
