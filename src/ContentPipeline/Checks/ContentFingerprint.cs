using System.Security.Cryptography;
using System.Text.Json;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// A hash of everything of a book that a device downloads: its scene files, its assets, its page images and the
/// product.json fields that shape the bundle and pairs (not the menu's title, subtitle, cover, accent or order, which
/// reach devices through the catalogue at any version). Equal fingerprints mean equal downloads.
/// </summary>
public static class ContentFingerprint
{
    public static string Of(string productFolder, ProductSource product)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        HashedFiles.AppendLine(hash, JsonSerializer.Serialize(new { product.SceneType, product.Delivery, product.Bundle, product.Scenes, product.Pairs }));
        var files = new[] { "scenes", "assets" }
            .Select(f => Path.Combine(productFolder, f))
            .Where(Directory.Exists)
            .SelectMany(f => Directory.GetFiles(f, "*", SearchOption.AllDirectories))
            .Concat(product.Pairs.Where(p => p.Page is not null).Select(p => Path.Combine(productFolder, p.Page!)))
            .Where(File.Exists)
            .Select(f => (Name: Path.GetRelativePath(productFolder, f).Replace('\\', '/'), File: f))
            .DistinctBy(f => f.Name);
        HashedFiles.Append(hash, files);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
