using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Trailbook.ContentServer;

/// <summary>
/// Entity tags made from a file's content (the start of its SHA-256), so that a file that did not change keeps its tag
/// across rebuilds and publishes, and a changed file never shows an old tag, however close in time the two were built.
/// The file server's own tags (from the write time and length) are replaced, so the conditions a client sends with
/// these tags are answered here: If-None-Match with 304, If-Range by letting the range through or not.
/// </summary>
internal sealed class ContentEntityTags(FileHashes hashes)
{
    private const int TagLength = 32;

    public string? TagOf(string physicalPath) =>
        hashes.Sha256Of(physicalPath) is { Length: > 0 } sha ? $"\"{sha[..TagLength]}\"" : null;

    /// <returns>True when the request is answered already (304).</returns>
    public bool Answer(HttpContext context, string physicalPath)
    {
        if (TagOf(physicalPath) is not { } tag)
        {
            return false;
        }
        var request = context.Request.Headers;
        if (request.IfNoneMatch.Count > 0 && Matches(request.IfNoneMatch, tag))
        {
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            context.Response.Headers.ETag = tag;
            return true;
        }
        if (request.IfRange.Count > 0)
        {
            if (request.IfRange.ToString().Trim() != tag)
            {
                // Another tag or a date: the file may have changed since the part the client holds, so it gets the whole file.
                request.Remove(HeaderNames.Range);
            }
            request.Remove(HeaderNames.IfRange);
        }
        // The conditions are decided by content; the file server would weigh them against its own time-based tag.
        request.Remove(HeaderNames.IfNoneMatch);
        request.Remove(HeaderNames.IfModifiedSince);
        return false;
    }

    public void Apply(HttpContext context, string physicalPath)
    {
        if (TagOf(physicalPath) is { } tag)
        {
            context.Response.Headers.ETag = tag;
        }
    }

    private static bool Matches(StringValues header, string tag) =>
        header.SelectMany(v => (v ?? "").Split(',')).Select(t => t.Trim()).Any(t => t == "*" || t == tag || t == "W/" + tag);
}
