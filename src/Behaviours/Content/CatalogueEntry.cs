/*
 * Turns one product element into a record, or into a reason for refusing it. TryRead takes the
 * entry's own fields first, then its Pair children in document order, and builds the record only
 * at the end, so a caller gets a whole entry or null. The helpers and FileCheck.TryRead report
 * through one shared problem text, which stays empty until something fails.
 */
using System.Globalization;
using System.Xml;

namespace Trailbook.Content;

/// <summary>One product entry of the catalogue, read whole before any of it is used; the bundle's check is null when the catalogue names none.</summary>
public sealed record CatalogueEntry(string ARContent, int Version, string SceneType, IReadOnlyList<CataloguePair> Pairs, FileCheck? BundleCheck = null)
{
    /// <summary>Reads an entry; null with the reason when an element is missing or a number is not a decimal integer.</summary>
    public static CatalogueEntry? TryRead(XmlElement entry, out string problem)
    {
        problem = "";
        var pairs = new List<CataloguePair>();
        if (!TryText(entry, "ARContent_Android", out var bundle, ref problem)
            || !TryInteger(entry, "Version", out var version, ref problem)
            || !TryText(entry, "sceneType", out var sceneType, ref problem))
        {
            return null;
        }
        var bundleCheck = FileCheck.TryRead(entry, "Bundle", ref problem);
        // A null check can mean that none is named or that it is malformed; only the problem text
        // tells these apart.
        if (problem.Length > 0)
        {
            return null;
        }
        foreach (var pair in entry.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "Pair"))
        {
            if (!TryText(pair, "XMLdata", out var xml, ref problem)
                || !TryText(pair, "DATdata", out var dat, ref problem)
                || !TryInteger(pair, "imgSize", out var size, ref problem)
                || !TryText(pair, "ContentType", out var type, ref problem))
            {
                // The count of pairs read so far is this pair's zero-based index, so a fault in
                // the second reads "pair 1: ...".
                problem = $"pair {pairs.Count}: {problem}";
                return null;
            }
            var xmlCheck = FileCheck.TryRead(pair, "XML", ref problem);
            var datCheck = FileCheck.TryRead(pair, "DAT", ref problem);
            if (problem.Length > 0)
            {
                problem = $"pair {pairs.Count}: {problem}";
                return null;
            }
            pairs.Add(new CataloguePair(xml, dat, size, type, xmlCheck, datCheck));
        }
        return new CatalogueEntry(bundle, version, sceneType, pairs, bundleCheck);
    }

    /// <summary>
    /// Only an absent child element fails; one that is present but empty passes with "".
    /// </summary>
    private static bool TryText(XmlElement parent, string name, out string text, ref string problem)
    {
        text = parent[name]?.InnerText ?? "";
        if (parent[name] is null)
        {
            problem = $"<{parent.Name}> has no <{name}>";
            return false;
        }
        return true;
    }

    /// <summary>
    /// A sign and surrounding spaces are accepted, so " -3 " gives -3, while "1.5", empty text and
    /// values beyond 32 bits fail.
    /// </summary>
    private static bool TryInteger(XmlElement parent, string name, out int value, ref string problem)
    {
        value = 0;
        if (!TryText(parent, name, out var text, ref problem))
        {
            return false;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            problem = $"<{name}> of <{parent.Name}> is \"{text}\", not a decimal integer";
            return false;
        }
        return true;
    }
}
