using System.Text.Json;
using Trailbook.Engine.Scenes.Files;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// The costly assets a scene file names ({"asset": path} anywhere in its fields), by the type every field that names
/// such a file loads first: models, pictures and sounds. Reading them while the scene loads in the background keeps the
/// frame that builds the scene from decoding them.
/// </summary>
internal static class SceneAssets
{
    private static readonly Dictionary<string, Type> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".gltf"] = typeof(Rendering.Models.ModelAsset),
        [".glb"] = typeof(Rendering.Models.ModelAsset),
        [".png"] = typeof(Rendering.Texture2D),
        [".jpg"] = typeof(Rendering.Texture2D),
        [".jpeg"] = typeof(Rendering.Texture2D),
        [".wav"] = typeof(Audio.AudioClip),
        [".ogg"] = typeof(Audio.AudioClip),
    };

    public static IEnumerable<(Type AssetType, string Path)> Named(SceneDocument document)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in document.Objects.SelectMany(o => o.Components))
        {
            if (component.Fields is { } fields)
            {
                Collect(fields, paths);
            }
        }
        return paths
            .Select(path => (Path: path, Known: ByExtension.TryGetValue(Path.GetExtension(path), out var type), Type: type))
            .Where(p => p.Known)
            .Select(p => (p.Type!, p.Path));
    }

    private static void Collect(JsonElement value, HashSet<string> paths)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                if (value.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
                {
                    paths.Add(asset.GetString()!);
                    return;
                }
                foreach (var property in value.EnumerateObject())
                {
                    Collect(property.Value, paths);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    Collect(item, paths);
                }
                break;
        }
    }
}
