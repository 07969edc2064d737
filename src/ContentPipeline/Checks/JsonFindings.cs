using System.Text.Json;

namespace Trailbook.ContentPipeline.Checks;

internal static class JsonFindings
{
    /// <summary>A JSON reader's complaint, in the author's words, at its place (the reader numbers lines and bytes from 0).</summary>
    /// <param name="json">the file's text, to place an unknown field at its name rather than where the reader stopped</param>
    public static Finding Invalid(string file, JsonException e, byte[]? json = null)
    {
        var line = e.LineNumber is { } n ? (int)n + 1 : (int?)null;
        var column = e.BytePositionInLine is { } b ? (int)b + 1 : (int?)null;
        var path = e.Path is { Length: > 1 } p ? p.TrimStart('$', '.') : null;
        var message = e.Message;
        if (path is not null && message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            message = $"unknown field \"{path[(path.LastIndexOf('.') + 1)..]}\" (at {path})";
            var pointer = "/" + path.Replace("[", ".", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Replace('.', '/') + "#name";
            if (json is not null && JsonPositions.Of(json).At(pointer) is var (keyLine, keyColumn))
            {
                (line, column) = (keyLine, keyColumn);
            }
        }
        else if (path is not null && message.Contains("could not be converted", StringComparison.Ordinal))
        {
            message = $"\"{path}\" has a value of the wrong kind";
        }
        else
        {
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = "not valid JSON: " + (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ', '|').Replace(" Path: $", "", StringComparison.Ordinal);
        }
        return new Finding(Severity.Error, file, line, column, message);
    }
}
