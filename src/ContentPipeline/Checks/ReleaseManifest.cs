using System.Text.Json;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// "release.json" beside a published build: each book's version and <see cref="ContentFingerprint"/>, so that the next
/// check can tell a book whose files changed while its version stayed (devices holding that version never fetch it).
/// </summary>
public sealed record ReleaseManifest(IReadOnlyDictionary<string, ReleaseManifest.Book> Books)
{
    public const string FileName = "release.json";

    public sealed record Book(int Version, string Fingerprint);

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static ReleaseManifest? TryRead(string releaseFolder)
    {
        var path = Path.Combine(releaseFolder, FileName);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<ReleaseManifest>(File.ReadAllBytes(path), Options) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void Write(string releaseFolder) =>
        Engine.Storage.AtomicFile.WriteAllBytes(Path.Combine(releaseFolder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, Options));
}
