using Microsoft.Extensions.FileProviders;
using Trailbook.ContentRelease;

namespace Trailbook.ContentServer;

/// <summary>
/// A publish folder served as one: requests are answered from the release "current" points at, or from the one
/// "previous" points at where that is the file the request asks for: a file current lacks, a versioned URL ("?v=")
/// whose hash is the previous file's, or a resumed download (If-Range) of the previous file. So a download that began
/// before a publish still finishes. A content folder without a "current" link is served as it is.
/// </summary>
internal static class PublishedRoot
{
    public static string Map(PhysicalFileProvider files, HttpRequest request, FileHashes hashes, ContentEntityTags tags, string path)
    {
        if (!Directory.Exists(Path.Combine(files.Root, ReleaseLayout.Current)))
        {
            return path;
        }
        var candidates = new[] { $"/{ReleaseLayout.Current}{path}", $"/{ReleaseLayout.Previous}{path}" }
            .Select(p => (Path: p, File: files.GetFileInfo(p)))
            .Where(c => c.File is { Exists: true, PhysicalPath: not null })
            .ToList();
        if (candidates.Count == 0)
        {
            return $"/{ReleaseLayout.Current}{path}";
        }
        var version = request.Query[ReleaseLayout.VersionParameter].ToString();
        var resumedTag = request.Headers.IfRange.ToString().Trim();
        foreach (var (candidate, file) in candidates)
        {
            if ((version.Length > 0 && hashes.Sha256Of(file.PhysicalPath!).StartsWith(version, StringComparison.OrdinalIgnoreCase))
                || (resumedTag.Length > 0 && tags.TagOf(file.PhysicalPath!) == resumedTag))
            {
                return candidate;
            }
        }
        return candidates[0].Path;
    }
}
