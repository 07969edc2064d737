using System.Globalization;
using System.Xml;

namespace Trailbook.Content;

/// <summary>The size and SHA-256 a catalogue names for one file, which a download of it must match.</summary>
public sealed record FileCheck(long Size, string Sha256)
{
    /// <summary>
    /// Reads prefix + "Size" and prefix + "SHA256" of an element: null when neither is there (a catalogue from an
    /// older build); a problem when only one is, or either is not believable.
    /// </summary>
    public static FileCheck? TryRead(XmlElement parent, string prefix, ref string problem)
    {
        var size = parent[prefix + "Size"]?.InnerText;
        var sha = parent[prefix + "SHA256"]?.InnerText;
        if (size is null && sha is null)
        {
            return null;
        }
        if (size is null || sha is null
            || !long.TryParse(size, NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) || bytes > CatalogueSizes.Largest
            || sha.Length != 64 || !sha.All(char.IsAsciiHexDigit))
        {
            problem = $"<{parent.Name}> names the size \"{size}\" and SHA-256 \"{sha}\" of its {prefix} file, not a byte count and 64 hex digits";
            return null;
        }
        return new FileCheck(bytes, sha.ToLowerInvariant());
    }
}
