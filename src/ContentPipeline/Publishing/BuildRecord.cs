using System.Security.Cryptography;
using System.Text.Json;

namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// ".build.json" in a built folder (a dot file, so the content server does not serve it): the <see cref="BuildKey"/> it
/// was built for, its products, and every file it wrote with its length and hash, so that a later start can tell a
/// folder still whole from one a crash, a cleaner or a disk left damaged.
/// </summary>
public sealed record BuildRecord(string Key, IReadOnlyList<string> Products, IReadOnlyDictionary<string, BuildRecord.FileEntry> Files)
{
    public const string FileName = ".build.json";

    public sealed record FileEntry(long Length, string Sha256);

    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The record of the folder's files as they are now.</summary>
    public static BuildRecord Of(string folder, string key, IReadOnlyList<string> products)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (Name: Name(folder, f), File: f))
            .Where(f => f.Name != FileName)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToDictionary(f => f.Name, f => Entry(f.File), StringComparer.Ordinal);
        return new BuildRecord(key, products, files);
    }

    /// <summary>The folder's record, or null when it has none or one that does not read.</summary>
    public static BuildRecord? TryRead(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var record = File.Exists(path) ? JsonSerializer.Deserialize<BuildRecord>(File.ReadAllBytes(path), Options) : null;
            return record is { Key: not null, Products: not null, Files: not null } ? record : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Remove(string folder) => File.Delete(Path.Combine(folder, FileName));

    public void Write(string folder) =>
        Engine.Storage.AtomicFile.WriteAllBytes(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, Options));

    /// <summary>
    /// Whether every file recorded is in the folder with its length and bytes; a file that cannot be read is not, nor
    /// is a name that would lead outside the folder.
    /// </summary>
    public bool IsWholeIn(string folder)
    {
        try
        {
            return Files.All(f =>
            {
                var path = Engine.Storage.SafePath.Within(folder, f.Key);
                return path is not null && File.Exists(path) && new FileInfo(path).Length == f.Value.Length && Entry(path) == f.Value;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Name(string folder, string file) => Path.GetRelativePath(folder, file).Replace('\\', '/');

    private static FileEntry Entry(string file)
    {
        using var stream = File.OpenRead(file);
        return new FileEntry(stream.Length, Convert.ToHexStringLower(SHA256.HashData(stream)));
    }
}
