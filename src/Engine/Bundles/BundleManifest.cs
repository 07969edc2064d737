using System.Text.Json.Serialization;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// The manifest inside a scene bundle ("bundle.json"): the bundle's name, its scenes in order, and every
/// other file with its length and hash. A bundle names no code: its scenes can only use component
/// classes the app has registered.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")]
    public int Format { get; init; } = CurrentFormat;

    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [JsonPropertyName("scenes")]
    public IReadOnlyList<string> Scenes { get; init; } = [];

    [JsonPropertyName("files")]
    public IReadOnlyList<BundleFile> Files { get; init; } = [];

    public byte[] ToJson() => ManifestJson.Write(this);

    /// <exception cref="InvalidDataException">the manifest is not one this engine reads</exception>
    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        var manifest = ManifestJson.Read<BundleManifest>(json, "manifest");
        if (manifest.Format != CurrentFormat)
        {
            throw new InvalidDataException($"manifest format {manifest.Format} is not {CurrentFormat}");
        }
        if (manifest.Files.Any(f => f is null || f.Path is null || f.Sha256 is null || f.Length < 0) || manifest.Scenes.Any(s => string.IsNullOrEmpty(s)))
        {
            throw new InvalidDataException("manifest lists a file or scene without its name, length or hash");
        }
        return manifest;
    }
}
