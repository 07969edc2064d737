using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Trailbook.ContentServer;

/// <summary>The SHA-256 of served files, worked out again only when a file's length or write time changed (a publish replaces files).</summary>
internal sealed class FileHashes
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Sha256)> _hashes = new(StringComparer.Ordinal);

    /// <returns>The hash in lower-case hex, or "" when the file cannot be read.</returns>
    public string Sha256Of(string path)
    {
        if (path.Length == 0)
        {
            return "";
        }
        try
        {
            // A publish may remove an old release's file between the request's lookup and this stat.
            var info = new FileInfo(path);
            if (_hashes.TryGetValue(path, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc)
            {
                return known.Sha256;
            }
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
