using Trailbook.Engine.Content;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes.Files;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Scenes;

/// <summary>What a value in a scene file can refer to while its scene is being built.</summary>
public sealed class BindContext
{
    internal BindContext(string origin, IContentSource source, AssetDatabase assets, AppConfig config, IReadOnlyDictionary<string, SceneObject> objectsById)
    {
        Origin = origin;
        Source = source;
        Assets = assets;
        Config = config;
        ObjectsById = objectsById;
    }

    public string Origin { get; }

    public IContentSource Source { get; }

    public AssetDatabase Assets { get; }

    public AppConfig Config { get; }

    public IReadOnlyDictionary<string, SceneObject> ObjectsById { get; }

    /// <summary>The object whose values are being bound, for messages.</summary>
    public string? CurrentObject { get; internal set; }

    public SceneFileException Error(string problem, Exception? inner = null) => new(Origin, CurrentObject, problem, inner);
}
