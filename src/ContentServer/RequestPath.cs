using System.Text.RegularExpressions;

namespace Trailbook.ContentServer;

/// <summary>Earlier apps joined a base URL ending in "/" with paths starting with "/", so paths may arrive with doubled slashes.</summary>
internal static partial class RequestPath
{
    public static string Collapse(string path)
    {
        var collapsed = RepeatedSlashes().Replace(path, "/");
        return collapsed.StartsWith('/') ? collapsed : "/" + collapsed;
    }

    [GeneratedRegex("/{2,}")]
    private static partial Regex RepeatedSlashes();
}
