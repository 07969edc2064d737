using System.Numerics;
using System.Text.Json;

namespace Trailbook.Engine.Scenes.Files;

/// <summary>One object as a scene file describes it, before it is built.</summary>
public sealed class ObjectEntry
{
    public string? Id { get; init; }

    public required string Name { get; init; }

    public string? Tag { get; init; }

    public int Layer { get; init; }

    public bool Active { get; init; } = true;

    public ObjectEntry? Parent { get; init; }

    public string? ParentId { get; init; }

    public Vector3? Position { get; init; }

    public Vector3? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public List<ComponentEntry> Components { get; } = new();

    /// <summary>Keys handled by engine extensions, such as "rect" for UI layout.</summary>
    public Dictionary<string, JsonElement> Extensions { get; } = new(StringComparer.Ordinal);
}
