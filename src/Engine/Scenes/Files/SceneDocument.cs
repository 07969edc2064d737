/*
 * Turns the bytes of a scene file into a flat list of object entries, checking shape and limits on
 * the way. Read checks the length, loads the bytes through ReadAnnounced and hands them to Parse,
 * which opens the JSON and calls ReadObject for each top-level object. ReadObject calls itself for
 * nested children and appends to one shared list, so the object count covers the whole file.
 * Extension values and component fields stay as elements of the parsed JSON, which the document
 * owns, so they must be used before it is disposed.
 */
using System.Numerics;
using System.Text.Json;
using Trailbook.Engine.Content;

namespace Trailbook.Engine.Scenes.Files;

/// <summary>
/// A parsed scene file: its objects in file order, parents before children. Objects may nest
/// under "children" or name a "parent" id. A file above the <see cref="SceneLimits"/> (size, objects,
/// nesting) is refused; every problem is a <see cref="SceneFileException"/>.
/// </summary>
public sealed class SceneDocument : IDisposable
{
    /// <summary>
    /// The most read between two progress reports: with full reads, a file of 153,600 bytes reports
    /// 65,536, then 131,072, then 153,600.
    /// </summary>
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// The keys ReadObject handles itself. A new one must be added here too, or files that use it
    /// are refused as having an unknown key. Case matters.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components", "children",
    };

    private readonly JsonDocument _json;

    private SceneDocument(JsonDocument json, string origin, string? sceneName, List<ObjectEntry> objects)
    {
        _json = json;
        Origin = origin;
        SceneName = sceneName;
        Objects = objects;
    }

    public string Origin { get; }

    public string? SceneName { get; }

    /// <summary>
    /// An enclosing object comes before its nested ones, but one that names its parent by id stands
    /// where the file puts it, perhaps ahead of that parent. The id isn't looked up here.
    /// </summary>
    public IReadOnlyList<ObjectEntry> Objects { get; }

    /// <summary>
    /// Reads and parses a scene file. Its length is checked against the cap once, before anything is read (a bundle
    /// holds a whole file in memory once it opens it); what is read stops at that length.
    /// </summary>
    /// <param name="progress">told the bytes read so far and the file's length, as they come</param>
    public static SceneDocument Read(IContentSource source, string path, string origin, IReadOnlySet<string> extensionKeys, Action<long, long>? progress = null)
    {
        var length = source.Length(path);
        SceneLimits.CheckLength(length, origin);
        using var stream = source.Open(path);
        return Parse(ReadAnnounced(stream, length, origin, progress), origin, extensionKeys);
    }

    private static SceneDocument Parse(ReadOnlyMemory<byte> text, string origin, IReadOnlySet<string> extensionKeys)
    {
        // Checked over the whole text before parsing, so bad bytes get this message wherever they
        // stand.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            throw new SceneFileException(origin, null, "not UTF-8 text");
        }
        JsonDocument json;
        try
        {
            // The root object and its array take two levels and each object level two more, so an
            // object at nesting 32 sits at JSON depth 65 of the 80 allowed, which leaves 15 for
            // its components and fields. Deeper JSON fails here as a JsonException.
            json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = SceneLimits.MaxJsonDepth });
        }
        catch (JsonException e)
        {
            throw new SceneFileException(origin, null, $"not valid JSON ({e.Message})", e);
        }
        try
        {
            var root = json.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Other root keys are ignored.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFileException(origin, null, "a scene file is an object with an \"objects\" array");
            }
            // A "scene" that isn't a string counts as no name, not as an error.
            var name = root.TryGetProperty("scene", out var sceneName) && sceneName.ValueKind == JsonValueKind.String ? sceneName.GetString() : null;
            var entries = new List<ObjectEntry>();
            foreach (var element in objects.EnumerateArray())
            {
                ReadObject(element, null, 1, origin, extensionKeys, entries);
            }
            // From here the document owns the JSON; both catch blocks dispose it when no document
            // comes out.
            return new SceneDocument(json, origin, name, entries);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Reached, for example, by "children": 5 or "components": null, where EnumerateArray
            // throws InvalidOperationException.
            json.Dispose();
            throw new SceneFileException(origin, null, $"a value of the wrong kind ({e.Message})", e);
        }
        catch
        {
            // A SceneFileException from the readers passes through unchanged, so it keeps the
            // object name it carries.
            json.Dispose();
            throw;
        }
    }

    /// <summary>The file's bytes up to the length it announced; a file that grew since is refused, as the cap was checked on that length.</summary>
    private static ReadOnlyMemory<byte> ReadAnnounced(Stream stream, long length, string origin, Action<long, long>? progress)
    {
        var bytes = new byte[length];
        var filled = 0;
        int n;
        // A stream may return fewer bytes than asked for, so this goes on until the array is full
        // or the stream ends. An empty file skips the loop, reports no progress and is then
        // refused as invalid JSON.
        while (filled < bytes.Length && (n = stream.Read(bytes, filled, Math.Min(ChunkBytes, bytes.Length - filled))) > 0)
        {
            filled += n;
            progress?.Invoke(filled, length);
        }
        // The array holds just the announced length, so one more byte shows that the file is
        // longer.
        if (stream.ReadByte() >= 0)
        {
            throw new SceneFileException(origin, null, "the scene file changed while it was read");
        }
        // If the stream ended early, the unfilled zero bytes at the end are left out of the parse.
        return bytes.AsMemory(0, filled);
    }

    private static void ReadObject(JsonElement element, ObjectEntry? parent, int depth, string origin, IReadOnlySet<string> extensionKeys, List<ObjectEntry> entries)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFileException(origin, null, "every entry of \"objects\" and \"children\" is an object");
        }
        // Top-level objects have depth 1, so 32 passes and 33 is refused. The JSON depth limit
        // leaves room for that level, so this clearer message is the one given.
        if (depth > SceneLimits.MaxNesting)
        {
            throw new SceneFileException(origin, null, $"objects are nested more than {SceneLimits.MaxNesting} deep");
        }
        // Tested before adding: with 100,000 entries in the list, the next object is refused.
        if (entries.Count >= SceneLimits.MaxObjects)
        {
            throw new SceneFileException(origin, null, $"the scene has more than {SceneLimits.MaxObjects} objects");
        }
        // Read before the other keys so that their errors can name the object. A name of another
        // kind counts as missing; an empty one passes.
        var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        if (name is null)
        {
            throw new SceneFileException(origin, null, "an object has no \"name\"");
        }
        // A missing "layer" gives 0 and a missing "active" gives true. A nested object belongs to
        // the one around it, so its own "parent" key is not read.
        var entry = new ObjectEntry
        {
            Id = OptionalString(element, "id", origin, name),
            Name = name,
            Tag = OptionalString(element, "tag", origin, name),
            Layer = element.TryGetProperty("layer", out var layer) ? Number(layer, origin, name, "layer") : 0,
            Active = !element.TryGetProperty("active", out var active) || Bool(active, origin, name, "active"),
            Parent = parent,
            ParentId = parent is null ? OptionalString(element, "parent", origin, name) : null,
            Position = OptionalVector(element, "position", origin, name),
            Rotation = OptionalVector(element, "rotation", origin, name),
            Scale = OptionalVector(element, "scale", origin, name),
        };
        foreach (var property in element.EnumerateObject())
        {
            if (ObjectKeys.Contains(property.Name))
            {
                continue;
            }
            // A misspelt key such as "postion" fails here instead of being silently ignored.
            if (!extensionKeys.Contains(property.Name))
            {
                throw new SceneFileException(origin, name, $"unknown key \"{property.Name}\"");
            }
            // If a key is repeated, the last value wins.
            entry.Extensions[property.Name] = property.Value;
        }
        if (element.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                entry.Components.Add(ReadComponent(component, origin, name));
            }
        }
        // Added before its children are read, which gives the parent-first order: A holding B and
        // D, with C inside B, is listed as A, B, C, D.
        entries.Add(entry);
        if (element.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                ReadObject(child, entry, depth + 1, origin, extensionKeys, entries);
            }
        }
    }

    private static ComponentEntry ReadComponent(JsonElement element, string origin, string objectName)
    {
        // Only the presence of a string is checked; whether a component class has that name is not
        // looked up here.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            throw new SceneFileException(origin, objectName, "a component needs a \"type\"");
        }
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name is not ("type" or "enabled" or "fields"))
            {
                throw new SceneFileException(origin, objectName, $"unknown key \"{property.Name}\" in component {type.GetString()}");
            }
        }
        var enabled = !element.TryGetProperty("enabled", out var e) || Bool(e, origin, objectName, "enabled");
        // Left unparsed. Null means the key is missing; a JSON null in the file arrives as an
        // element of kind Null.
        JsonElement? fields = element.TryGetProperty("fields", out var f) ? f : null;
        return new ComponentEntry(type.GetString()!, enabled, fields);
    }

    /// <summary>
    /// Only a missing key gives null; a JSON null in the file is refused like any other non-string.
    /// </summary>
    private static string? OptionalString(JsonElement element, string key, string origin, string name)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new SceneFileException(origin, name, $"\"{key}\" must be a string");
    }

    /// <summary>
    /// Refuses fractions and values beyond 32 bits, such as 1.5 or 3000000000. The kind is tested
    /// first because TryGetInt32 throws on a non-number, and that error wouldn't name the object or
    /// key.
    /// </summary>
    private static int Number(JsonElement value, string origin, string name, string key) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw new SceneFileException(origin, name, $"\"{key}\" must be an integer");

    private static bool Bool(JsonElement value, string origin, string name, string key) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SceneFileException(origin, name, $"\"{key}\" must be true or false"),
    };

    /// <summary>
    /// A missing key stays null, so it can be told apart from [0, 0, 0]. An array of any other
    /// length, such as [1, 2], is refused.
    /// </summary>
    private static Vector3? OptionalVector(JsonElement element, string key, string origin, string name)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            throw new SceneFileException(origin, name, $"\"{key}\" must be an array of three numbers");
        }
        return new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle());
    }

    /// <summary>
    /// Names, ids and vectors stay usable afterwards; reading an extension value or component field
    /// then throws ObjectDisposedException.
    /// </summary>
    public void Dispose() => _json.Dispose();
}
