using System.Text.RegularExpressions;

namespace Trailbook.ContentServer;

/// <summary>The app joins a base URL ending in "/" with paths starting with "/", so paths arrive with doubled slashes.</summary>
internal static partial class RequestPath
{
    public static string Collapse(string path)
    {
        var collapsed = RepeatedSlashes().Replace(path, "/");
        return collapsed.StartsWith('/') ? collapsed : "/" + collapsed;
    }

    public static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    [GeneratedRegex("/{2,}")]
    private static partial Regex RepeatedSlashes();
}
