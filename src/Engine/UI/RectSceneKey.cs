using System.Numerics;
using System.Text.Json;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;

namespace Trailbook.Engine.UI;

/// <summary>
/// The "rect" key of scene objects: { "anchor": "top", "pos": [0, -120], "size": [480, 40] },
/// with "anchorMin", "anchorMax" and "pivot" for what the presets do not give. The pivot stays
/// at the centre unless given, so "pos" places the element's centre relative to its anchors;
/// "pos" and "size" are [0, 0] when left out (so "stretch" alone fills the parent), and the object's "position" then gives only the depth.
/// </summary>
public static class RectSceneKey
{
    public const string Key = "rect";

    public static void Bind(SceneObject sceneObject, JsonElement value, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw context.Error("\"rect\" must be an object");
        }
        var rect = RectLayout.Of(sceneObject);
        var position = Vector2.Zero;
        var size = Vector2.Zero;
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "anchor":
                    var name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
                    if (!AnchorPresets.TryGet(name, out var min, out var max))
                    {
                        throw context.Error($"\"{name}\" is not an anchor preset; use one of {string.Join(", ", AnchorPresets.Names)}");
                    }
                    rect.SetAnchors(min, max);
                    break;
                case "anchorMin":
                    rect.AnchorMin = Vector(property, context);
                    break;
                case "anchorMax":
                    rect.AnchorMax = Vector(property, context);
                    break;
                case "pivot":
                    rect.Pivot = Vector(property, context);
                    break;
                case "size":
                    size = Vector(property, context);
                    break;
                case "pos":
                    position = Vector(property, context);
                    break;
                default:
                    throw context.Error($"\"rect\" has no key \"{property.Name}\"; it takes anchor, anchorMin, anchorMax, pivot, pos and size");
            }
        }
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    private static Vector2 Vector(JsonProperty property, BindContext context)
    {
        try
        {
            return (Vector2)ValueBinder.Convert(property.Value, typeof(Vector2), context)!;
        }
        catch (FormatException e)
        {
            throw context.Error($"\"rect\" {property.Name}: {e.Message}", e);
        }
    }
}
