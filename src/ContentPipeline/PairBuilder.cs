using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.ContentPipeline;

/// <summary>
/// Makes a pair's target database (XML and DAT) with one target: its page image, named after the image file,
/// or the pattern page made from its seed, named after the product and the page number.
/// </summary>
internal static class PairBuilder
{
    public static void Build(string productFolder, string product, int index, PairSource pair, string folder, string stem)
    {
        var (image, target) = PageImage(productFolder, product, index, pair);
        using (image)
        {
            using var database = new TargetDatabaseBuilder().Add(target, image, pair.WidthMetres).Build(stem);
            database.Save(folder, stem);
        }
    }

    private static (Mat Image, string Target) PageImage(string productFolder, string product, int index, PairSource pair)
    {
        if (pair.Page is { } page)
        {
            var path = ProductFile.Resolve(productFolder, page, $"the page of pair {index}");
            var image = Cv2.ImRead(path, ImreadModes.Color);
            return image.Empty() ? throw new ContentBuildException($"{path}: not a readable image") : (image, Path.GetFileNameWithoutExtension(path));
        }
        if (pair.Pattern is not { } seed)
        {
            throw new ContentBuildException($"{product} pair {index}: gives neither a page nor a pattern");
        }
        return (PatternPage.Create(seed), $"{product}_page{index + 1}");
    }
}
