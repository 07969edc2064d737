using Trailbook.Engine.Rendering;
using Trailbook.Engine.Scenes.Files;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// What a downloaded bundle must pass before it is stored, beyond its hashes: every picture decodes within the
/// decoding cap and every scene parses within the <see cref="SceneLimits"/>, so a bundle that cannot be opened
/// is never kept.
/// </summary>
internal static class BundleContentCheck
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Null when the bundle may be stored, else why not.</summary>
    public static string? Refusal(SceneBundle bundle, int maxImageSide, IReadOnlySet<string> sceneExtensionKeys)
    {
        foreach (var file in bundle.Manifest.Files)
        {
            if (PictureExtensions.Any(e => file.Path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            {
                var data = bundle.ReadAllBytes(file.Path);
                if (ImageCodec.Decode(data, maxImageSide, out _) is { } refusal)
                {
                    return $"{file.Path}: {refusal}";
                }
            }
        }
        foreach (var scene in bundle.GetAllScenePaths())
        {
            try
            {
                SceneDocument.Read(bundle, scene, scene, sceneExtensionKeys).Dispose();
            }
            catch (SceneFileException e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
