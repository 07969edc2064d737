using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tools.ContentBuilder;

/// <summary>Makes a pair's target database (XML and DAT) from its page image, or from its pattern page while the image is not there yet.</summary>
internal static class PairBuilder
{
    /// <returns>a note when the pattern page stood in for a missing page image, else null</returns>
    public static string? Build(string productFolder, string product, int index, PairSource pair, string folder, string stem)
    {
        var (image, note) = PageImage(productFolder, product, index, pair);
        using (image)
        {
            using var database = new TargetDatabaseBuilder().Add($"{product}_page{index + 1}", image, pair.WidthMetres).Build(stem);
            database.Save(folder, stem);
        }
        return note;
    }

    private static (Mat Image, string? Note) PageImage(string productFolder, string product, int index, PairSource pair)
    {
        if (pair.Page is { } page)
        {
            var path = Path.GetFullPath(Path.Combine(productFolder, page));
            if (!path.StartsWith(Path.GetFullPath(productFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new ContentBuildException($"{product} pair {index}: the page \"{page}\" lies outside the product folder");
            }
            if (File.Exists(path))
            {
                var image = Cv2.ImRead(path, ImreadModes.Color);
                return image.Empty() ? throw new ContentBuildException($"{path}: not a readable image") : (image, null);
            }
            if (pair.Pattern is null)
            {
                throw new ContentBuildException($"{path}: file not found");
            }
        }
        if (pair.Pattern is not { } seed)
        {
            throw new ContentBuildException($"{product} pair {index}: gives neither a page nor a pattern");
        }
        var note = pair.Page is null ? null : $"{product} pair {index}: {pair.Page} is not there yet; built from pattern page {seed}";
        return (PatternPage.Create(seed), note);
    }
}
