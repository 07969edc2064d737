using System.Security.Cryptography;
using Trailbook.ContentRelease;

namespace Trailbook.ContentPipeline;

/// <summary>
/// A file the content server serves, as the catalogue names it: its URL carries the start of the file's SHA-256
/// as "?v=", so a cache may keep it for good and a changed file gets a new URL; size and hash let the app check
/// what it receives.
/// </summary>
internal sealed record ServedFile(string Url, long Size, string Sha256)
{
    public static ServedFile Of(string path, string url)
    {
        using var stream = File.OpenRead(path);
        var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
        return new ServedFile(ReleaseLayout.Versioned(url, sha), stream.Length, sha);
    }
}
