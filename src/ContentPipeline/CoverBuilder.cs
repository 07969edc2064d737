using OpenCvSharp;

namespace Trailbook.ContentPipeline;

/// <summary>
/// Makes a book's menu card picture: its cover, or its first page's image when it names none, brought down to at most
/// <see cref="MaxWidth"/> x <see cref="MaxHeight"/> pixels so that the menu decodes a small PNG however large the photograph.
/// </summary>
internal static class CoverBuilder
{
    public const string CoversFolder = "data/covers";
    public const int MaxWidth = 184;
    public const int MaxHeight = 256;

    /// <returns>The file written, or null when the book has neither a cover nor a page image.</returns>
    public static string? Write(string productFolder, ProductSource product, string outDir)
    {
        var source = product.Cover is { } cover
            ? ProductFile.Resolve(productFolder, cover, "the cover")
            : product.Pairs.FirstOrDefault(p => p.Page is not null) is { Page: { } page } ? ProductFile.Resolve(productFolder, page, "the page of pair 0") : null;
        if (source is null)
        {
            return null;
        }
        using var image = Cv2.ImRead(source, ImreadModes.Color);
        if (image.Empty())
        {
            throw new ContentBuildException($"{source}: not a readable image");
        }
        var scale = Math.Min(1.0, Math.Min((double)MaxWidth / image.Width, (double)MaxHeight / image.Height));
        using var small = new Mat();
        Cv2.Resize(image, small, new Size(Math.Max(1, (int)Math.Round(image.Width * scale)), Math.Max(1, (int)Math.Round(image.Height * scale))), 0, 0, InterpolationFlags.Area);
        var folder = Path.Combine(outDir, CoversFolder);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, FileName(product.Product));
        Engine.Storage.AtomicFile.WriteAllBytes(file, small.ImEncode(".png"));
        return file;
    }

    /// <summary>The cover's file name: the product string, with anything but letters, digits, '-' and '_' made '_'.</summary>
    public static string FileName(string product) =>
        new string(product.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray()) + ".png";
}
