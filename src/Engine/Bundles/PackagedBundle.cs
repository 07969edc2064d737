using System.Text.Json.Serialization;

namespace Trailbook.Engine.Bundles;

/// <summary>One bundle of a bundle-manager manifest: its name, its file beside the manifest, its version and its SHA-256.</summary>
public sealed record PackagedBundle(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("sha256")] string Sha256)
{
    /// <summary>The first 128 bits of the hash, 32 hex digits: the bundle's short content hash.</summary>
    [JsonPropertyName("hash")]
    public string Hash => Sha256.Length >= 32 ? Sha256[..32] : Sha256;
}
