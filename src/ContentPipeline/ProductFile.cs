using Trailbook.Engine.Storage;

namespace Trailbook.ContentPipeline;

/// <summary>A file a product.json names, relative to its product folder; it may not lead outside that folder.</summary>
internal static class ProductFile
{
    /// <exception cref="ContentBuildException">the path leads outside the folder, or no file is there</exception>
    public static string Resolve(string productFolder, string relative, string what)
    {
        var folder = Path.GetFullPath(productFolder);
        if (SafePath.Within(folder, relative) is not { } path)
        {
            throw new ContentBuildException($"{Path.Combine(folder, "product.json")}: {what} \"{relative}\" lies outside the product folder");
        }
        return File.Exists(path) ? path : throw new ContentBuildException($"{Path.Combine(folder, "product.json")}: {what} \"{relative}\" does not exist");
    }
}
