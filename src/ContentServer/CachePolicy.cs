using Microsoft.Net.Http.Headers;
using Trailbook.ContentRelease;

namespace Trailbook.ContentServer;

/// <summary>
/// The Cache-Control a served content file gets, so a CDN or cache in front knows what it may keep. A file asked
/// for with "?v=" and the start of its own SHA-256 (as the catalogue names data files) never changes under that
/// URL: "public, max-age=31536000, immutable". Everything else, the catalogue first, may change at the next
/// publish and is revalidated every time: "no-cache".
/// </summary>
internal sealed class CachePolicy(FileHashes hashes)
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string Revalidate = "no-cache";
    public const string Private = "private, no-store";
    public void Apply(HttpContext context, string physicalPath)
    {
        var version = context.Request.Query[ReleaseLayout.VersionParameter].ToString();
        context.Response.Headers[HeaderNames.CacheControl] = version.Length >= ReleaseLayout.VersionLength && hashes.Sha256Of(physicalPath).StartsWith(version, StringComparison.OrdinalIgnoreCase)
            ? Immutable
            : Revalidate;
    }
}
