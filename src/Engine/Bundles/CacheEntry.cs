using System.Text.Json.Serialization;

namespace Trailbook.Engine.Bundles;

/// <summary>What the cache knows of one stored bundle, kept beside it: its URL, version, length and hash.</summary>
internal sealed record CacheEntry(
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("length")] long Length,
    [property: JsonPropertyName("sha256")] string Sha256)
{
    public byte[] ToJson() => ManifestJson.Write(this);

    public static CacheEntry? TryRead(string path)
    {
        try
        {
            var entry = ManifestJson.Read<CacheEntry>(File.ReadAllBytes(path), path);
            return entry.Url is null || entry.Sha256 is null ? null : entry;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
