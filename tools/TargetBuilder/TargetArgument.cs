/*
 * Splits a command-line string into image path, target name and width, throwing FormatException
 * when a piece is missing or the width is unusable.
 */
using System.Globalization;

namespace Trailbook.Tools.TargetBuilder;

/// <summary>One target on the command line: image=name:widthMetres.</summary>
internal sealed record TargetArgument(string ImagePath, string Name, float WidthMetres)
{
    public static TargetArgument Parse(string text)
    {
        // Searching from the end lets the path itself contain '=' or ':', as in
        // C:\a=b.png=door:0.5.
        var equals = text.LastIndexOf('=');
        var colon = text.LastIndexOf(':');
        // With '=' at index 5, the colon must be at 7 or later, so the name has at least one
        // character.
        if (equals <= 0 || colon < equals + 2 || colon == text.Length - 1)
        {
            throw new FormatException($"'{text}' is not <image>=<targetName>:<widthMetres>");
        }
        var name = text[(equals + 1)..colon];
        // Invariant culture keeps '.' as the decimal point on every machine; IsFinite is needed
        // because NaN parses and passes the width <= 0 test.
        if (!float.TryParse(text[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var width) || !float.IsFinite(width) || width <= 0)
        {
            throw new FormatException($"'{text}': width '{text[(colon + 1)..]}' is not a positive number of metres");
        }
        return new TargetArgument(text[..equals], name, width);
    }
}
