using System.Text;
using System.Text.Json;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// Where each value and property name of a JSON file stands, by JSON pointer ("/objects/0/components/1/type"; a
/// property's name is the pointer followed by "#name"), as a line and column from 1, so that findings can name the place.
/// </summary>
internal sealed class JsonPositions
{
    private readonly Dictionary<string, long> _offsets = new(StringComparer.Ordinal);
    private readonly List<int> _lineStarts = [0];
    private readonly byte[] _json;

    private JsonPositions(byte[] json)
    {
        _json = json;
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] == (byte)'\n')
            {
                _lineStarts.Add(i + 1);
            }
        }
    }

    /// <exception cref="JsonException">the text is not valid JSON</exception>
    public static JsonPositions Of(byte[] json)
    {
        var positions = new JsonPositions(json);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var frames = new Stack<(string Pointer, bool IsArray, int Next, string Property)>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    var (pointer, isArray, next, _) = frames.Pop();
                    var name = reader.GetString()!;
                    frames.Push((pointer, isArray, next, name));
                    positions._offsets[pointer + "/" + Escape(name) + "#name"] = reader.TokenStartIndex;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    frames.Pop();
                    break;
                default:
                    var path = "";
                    if (frames.Count > 0)
                    {
                        var top = frames.Pop();
                        path = top.Pointer + "/" + (top.IsArray ? top.Next.ToString(System.Globalization.CultureInfo.InvariantCulture) : Escape(top.Property));
                        frames.Push(top with { Next = top.Next + 1 });
                    }
                    positions._offsets[path] = reader.TokenStartIndex;
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    {
                        frames.Push((path, reader.TokenType == JsonTokenType.StartArray, 0, ""));
                    }
                    break;
            }
        }
        return positions;
    }

    public (int Line, int Column)? At(string pointer)
    {
        if (!_offsets.TryGetValue(pointer, out var offset))
        {
            return null;
        }
        var line = _lineStarts.BinarySearch((int)offset);
        line = line >= 0 ? line : ~line - 1;
        return (line + 1, Encoding.UTF8.GetCharCount(_json, _lineStarts[line], (int)offset - _lineStarts[line]) + 1);
    }

    /// <summary>A finding in <paramref name="file"/> at the place of <paramref name="pointer"/>, or at no line when the file has no such place.</summary>
    public Finding FindingAt(Severity severity, string file, string pointer, string message) =>
        At(pointer) is var (line, column) ? new Finding(severity, file, line, column, message) : new Finding(severity, file, null, null, message);

    public static string Escape(string name) => name.Replace("~", "~0", StringComparison.Ordinal).Replace("/", "~1", StringComparison.Ordinal);
}
