/*
 * Cuts script text at newlines and turns what is left of each line, once its comment and outer
 * blanks are gone, into a command for ScriptRunner, in file order. No command name is checked
 * here; ScriptRunner refuses unknown ones.
 */
namespace Trailbook.Scripting;

/// <summary>Reads a script: one command per line, '#' starts a comment (except in a colour word "#rrggbb"), blank lines are skipped.</summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var hash = CommentStart(line);
            var content = (hash >= 0 ? line[..hash] : line).Trim();
            if (content.Length == 0)
            {
                continue;
            }
            var words = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Trimmed, non-empty content gives at least one word, so words[0] exists. Skipped
            // lines count in i + 1, so a failure message points at the real line.
            commands.Add(new ScriptCommand(words[0], words[1..], i + 1, content));
        }
        return commands;
    }

    private static int CommentStart(string line)
    {
        for (var at = line.IndexOf('#', StringComparison.Ordinal); at >= 0; at = line.IndexOf('#', at + 1))
        {
            if (!IsColourWord(line, at))
            {
                return at;
            }
        }
        return -1;
    }

    /// <summary>
    /// In "expect-texel cube 0 0 #ff8800 4" the '#' follows a blank and six hex digits end at a
    /// blank, so it is kept; "#ff88001" or a '#' in the first column starts a comment.
    /// </summary>
    private static bool IsColourWord(string line, int hash) =>
        hash > 0 && char.IsWhiteSpace(line[hash - 1])
        && hash + 7 <= line.Length && line.AsSpan(hash + 1, 6).ContainsAnyExcept("0123456789abcdefABCDEF") is false
        && (hash + 7 == line.Length || char.IsWhiteSpace(line[hash + 7]));
}
