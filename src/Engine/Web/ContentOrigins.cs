using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Web;

/// <summary>
/// Where content may be downloaded from: http or https URLs of the content server's origin (scheme, host and
/// port) or of an origin the "contentOrigins" deployment setting lists (separated by commas or spaces).
/// Downloaded data cannot name a local file or any other server this way.
/// </summary>
public sealed class ContentOrigins
{
    public const string Setting = "contentOrigins";

    private readonly HashSet<string> _origins = new(StringComparer.Ordinal);

    public ContentOrigins(IEnumerable<string> baseUrls)
    {
        foreach (var url in baseUrls)
        {
            if (OriginOf(url) is { } origin)
            {
                _origins.Add(origin);
            }
        }
    }

    public IReadOnlyCollection<string> Origins => _origins;

    /// <summary>The content server's origin and those of the setting.</summary>
    public static ContentOrigins For(string serverUrl, AppConfig config) =>
        new(config.Get(Setting, "").Split([',', ' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries).Prepend(serverUrl));

    /// <summary>Null when the URL may be fetched, else why not.</summary>
    public string? Refusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return $"\"{url}\" is not an http or https URL";
        }
        return OriginOf(url) is { } origin && _origins.Contains(origin)
            ? null
            : $"\"{url}\" is not on the content server ({string.Join(", ", _origins)})";
    }

    private static string? OriginOf(string url) =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.IdnHost.Length > 0
            ? $"{uri.Scheme}://{uri.IdnHost.ToLowerInvariant()}:{uri.Port}"
            : null;
}
