namespace Trailbook.Scripting;

/// <summary>Reads a script: one command per line, '#' starts a comment, blank lines are skipped.</summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            var content = (hash >= 0 ? line[..hash] : line).Trim();
            if (content.Length == 0)
            {
                continue;
            }
            var words = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            commands.Add(new ScriptCommand(words[0], words[1..], i + 1, content));
        }
        return commands;
    }
}
