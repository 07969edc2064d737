namespace Trailbook.ContentRelease;

/// <summary>
/// What the content build writes and the content server reads back, defined once for both: the two links of a publish
/// folder, and the version a data file's URL carries (the start of the file's SHA-256), which lets a cache keep it.
/// </summary>
public static class ReleaseLayout
{
    /// <summary>The link to the release being served.</summary>
    public const string Current = "current";

    /// <summary>The link to the release served before it, so a download that began before a publish still finishes.</summary>
    public const string Previous = "previous";

    /// <summary>The query parameter of a versioned URL.</summary>
    public const string VersionParameter = "v";

    /// <summary>How many hex digits of the file's SHA-256 the version carries; a shorter one is not trusted as a version.</summary>
    public const int VersionLength = 16;

    /// <summary>The URL with the version of a file whose SHA-256 (hex) is <paramref name="sha256"/>.</summary>
    public static string Versioned(string url, string sha256) => $"{url}?{VersionParameter}={sha256[..VersionLength]}";
}
