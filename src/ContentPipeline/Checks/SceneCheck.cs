/*
 * Walks one scene file's JSON tree and appends what it finds to the list the caller passed in, so
 * several files can share one list. Run parses the bytes, then Objects recurses through child
 * objects, Component looks at one component, and Assets searches each field's value. Along the way
 * each method extends a JSON pointer, which JsonPositions turns into a line and column when Add
 * reports a problem. A wrong component or field does not stop the walk, so one run reports as many
 * problems as it can reach.
 */
using System.Text.Json;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// Checks a book's scene file as the app will bind it: valid JSON, every component type one the app knows, every field
/// one its type has, every asset a file that is there, and every "trackableName" one of the book's pages.
/// </summary>
internal sealed class SceneCheck(ComponentRegistry? types, IReadOnlyCollection<string> pages, IReadOnlyList<string> assetRoots, List<Finding> findings)
{
    public void Run(string file)
    {
        var json = File.ReadAllBytes(file);
        // The bytes are parsed twice, once for the places and once for the values. Both parses
        // skip comments and allow trailing commas, and these options must stay alike, or a file
        // could pass one and fail the other.
        JsonPositions positions;
        JsonDocument document;
        try
        {
            positions = JsonPositions.Of(json);
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Without a parsed file there is no tree to walk, so this is the file's only finding,
            // placed where the reader stopped.
            findings.Add(JsonFindings.Invalid(file, e));
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                findings.Add(new Finding(Severity.Error, file, 1, 1, "a scene file is an object with an \"objects\" array"));
                return;
            }
            Objects(file, positions, objects, "/objects");
        }
    }

    /// <summary>
    /// The pointer must be spelled exactly as JsonPositions builds its keys, with indexes from 0
    /// and no trailing slash. The second component of the first object's third child is
    /// "/objects/0/children/2/components/1". A pointer spelled otherwise still gives a finding, but
    /// one without a line.
    /// </summary>
    private void Objects(string file, JsonPositions positions, JsonElement objects, string pointer)
    {
        foreach (var (i, entry) in objects.EnumerateArray().Index())
        {
            var at = $"{pointer}/{i}";
            // TryGetProperty throws on anything but an object, so other entries are passed over
            // here.
            if (entry.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            if (entry.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var (j, component) in components.EnumerateArray().Index())
                {
                    Component(file, positions, component, $"{at}/components/{j}");
                }
            }
            if (entry.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                Objects(file, positions, children, $"{at}/children");
            }
        }
    }

    private void Component(string file, JsonPositions positions, JsonElement component, string at)
    {
        if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Add(file, positions, at, "a component needs a \"type\"");
            return;
        }
        // With no registry the type stays null, which turns off the type and field name checks,
        // while page names and assets are still checked.
        Type? type = null;
        if (types is not null && !types.TryGet(typeName.GetString()!, out type))
        {
            Add(file, positions, at + "/type", $"unknown component type \"{typeName.GetString()}\"");
        }
        if (!component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        foreach (var field in fields.EnumerateObject())
        {
            var fieldAt = $"{at}/fields/{JsonPositions.Escape(field.Name)}";
            if (type is not null && !ValueBinder.HasField(type, field.Name))
            {
                // The "#name" suffix places the finding at the field's name; without it the
                // finding would stand at the value.
                Add(file, positions, fieldAt + "#name", $"{type.Name} has no field \"{field.Name}\"");
            }
            // This goes by the field's name alone, whatever the component's type, and a value that
            // is not a string is left unchecked.
            if (field.Name == "trackableName" && field.Value.ValueKind == JsonValueKind.String && !pages.Contains(field.Value.GetString()!))
            {
                var known = pages.Count == 0 ? "the book has no pages" : "its pages are " + string.Join(", ", pages.Order(StringComparer.Ordinal));
                Add(file, positions, fieldAt, $"trackableName \"{field.Value.GetString()}\" is none of the book's pages ({known})");
            }
            Assets(file, positions, field.Value, fieldAt);
        }
    }

    /// <summary>Every {"asset": "path"} in a field's value, at any depth.</summary>
    private void Assets(string file, JsonPositions positions, JsonElement value, string at)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                // An object can both be an asset reference and hold more of them: in {"asset":
                // "a", "parts": [{"asset": "b"}]} this tests "a", and the loop below reaches "b"
                // at "/parts/0/asset". The loop leaves out "asset" itself, as it is dealt with
                // here.
                if (value.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String && !AssetExists(asset.GetString()!))
                {
                    Add(file, positions, at + "/asset", $"asset \"{asset.GetString()}\" does not exist (asset paths start at the book's folder, as \"assets/models/House.gltf\")");
                }
                foreach (var property in value.EnumerateObject().Where(p => p.Name != "asset"))
                {
                    Assets(file, positions, property.Value, $"{at}/{JsonPositions.Escape(property.Name)}");
                }
                break;
            case JsonValueKind.Array:
                foreach (var (i, item) in value.EnumerateArray().Index())
                {
                    Assets(file, positions, item, $"{at}/{i}");
                }
                break;
        }
    }

    /// <summary>
    /// One root holding the file is enough. A root for which SafePath.Within gives null is passed
    /// over, and with no roots every asset counts as missing.
    /// </summary>
    private bool AssetExists(string path) => assetRoots.Any(root => SafePath.Within(root, path) is { } full && File.Exists(full));

    private void Add(string file, JsonPositions positions, string pointer, string message) =>
        findings.Add(positions.FindingAt(Severity.Error, file, pointer, message));
}
