using System.Text.Json.Serialization;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Bundles;

/// <summary>The bundle manager's manifest ("bundles.manifest" at its base location): the bundles it can hand out.</summary>
public sealed class PackageManifest
{
    public const string FileName = "bundles.manifest";

    [JsonPropertyName("bundles")]
    public IReadOnlyList<PackagedBundle> Bundles { get; init; } = [];

    public byte[] ToJson() => ManifestJson.Write(this);

    /// <exception cref="InvalidDataException">not a manifest, or one naming a file outside its folder</exception>
    public static PackageManifest Parse(ReadOnlySpan<byte> json)
    {
        var manifest = ManifestJson.Read<PackageManifest>(json, FileName);
        foreach (var bundle in manifest.Bundles)
        {
            if (bundle is null || string.IsNullOrEmpty(bundle.Name) || string.IsNullOrEmpty(bundle.Sha256) || !SafePath.IsSafe(bundle.File ?? "") || bundle.File!.Contains('/'))
            {
                throw new InvalidDataException($"{FileName} lists a bundle without a name and hash, or with a file outside its folder");
            }
        }
        return manifest;
    }
}
