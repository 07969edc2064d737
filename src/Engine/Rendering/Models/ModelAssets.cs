using Trailbook.Engine.Content;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>Loaders for glTF models as <see cref="ModelAsset"/>; a <see cref="Mesh"/> asset is a model's first mesh.</summary>
public static class ModelAssets
{
    public static void Register(AssetDatabase assets)
    {
        assets.AddLoader(typeof(ModelAsset), GltfReader.Read);
        assets.AddLoader(typeof(Mesh), (source, path) =>
            assets.Load<ModelAsset>(source, path).Parts.FirstOrDefault()?.Mesh ?? throw new InvalidDataException($"{path} holds no mesh"));
    }
}
