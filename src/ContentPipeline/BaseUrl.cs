namespace Trailbook.ContentPipeline;

/// <summary>The content server's base URL as the catalogue's URLs start: an absolute http or https URL without a trailing slash.</summary>
public static class BaseUrl
{
    /// <exception cref="ContentBuildException">the URL is not an absolute http or https URL</exception>
    public static string Normalise(string baseUrl)
    {
        var trimmed = baseUrl.Trim().TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw new ContentBuildException($"the base URL \"{baseUrl}\" is not an http or https URL such as http://content.example.org");
        }
        return trimmed;
    }
}
