using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Trailbook.ContentServer;

/// <summary>
/// The Cache-Control a served content file gets, so a CDN or cache in front knows what it may keep. A file asked
/// for with "?v=" and the start of its own SHA-256 (as the catalogue names data files) never changes under that
/// URL: "public, max-age=31536000, immutable". Everything else, the catalogue first, may change at the next
/// publish and is revalidated every time: "no-cache".
/// </summary>
internal sealed class CachePolicy
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string Revalidate = "no-cache";
    public const string Private = "private, no-store";
    public const string VersionParameter = "v";

    private const int MinVersionLength = 8;

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Sha256)> _hashes = new(StringComparer.Ordinal);

    public void Apply(HttpContext context, string physicalPath)
    {
        var version = context.Request.Query[VersionParameter].ToString();
        context.Response.Headers[HeaderNames.CacheControl] = version.Length >= MinVersionLength && Sha256Of(physicalPath).StartsWith(version, StringComparison.OrdinalIgnoreCase)
            ? Immutable
            : Revalidate;
    }

    /// <summary>The file's hash, worked out again only when its length or write time changed (a publish replaces files).</summary>
    private string Sha256Of(string path)
    {
        var info = new FileInfo(path);
        if (_hashes.TryGetValue(path, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc)
        {
            return known.Sha256;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan);
            var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
            _hashes[path] = (info.Length, info.LastWriteTimeUtc, sha);
            return sha;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
