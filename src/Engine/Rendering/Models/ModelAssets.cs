using Trailbook.Engine.Content;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>Loaders for glTF models as <see cref="ModelAsset"/>; a <see cref="Mesh"/> asset is a model's first mesh.</summary>
public static class ModelAssets
{
    /// <param name="config">its "maxImageSide" caps the textures a model may take, read at each load</param>
    public static void Register(AssetDatabase assets, AppConfig config)
    {
        assets.AddLoader(typeof(ModelAsset), (source, path) => GltfReader.Read(source, path, ImageCodec.MaxSide(config)));
        assets.AddLoader(typeof(Mesh), (source, path) =>
            assets.Load<ModelAsset>(source, path).Parts.FirstOrDefault()?.Mesh ?? throw new InvalidDataException($"{path} holds no mesh"));
    }
}
