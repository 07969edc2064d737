/*
 * Maps a preset name to a minimum and maximum anchor, given as fractions with y = 1 at the top.
 * Where both agree on an axis the anchor is a single point there; where they run from 0 to 1 it
 * spans that axis.
 */
using System.Numerics;

namespace Trailbook.Engine.UI;

/// <summary>Named anchor pairs for scene files: "stretch", "top", "bottom-left" and so on.</summary>
public static class AnchorPresets
{
    /// <summary>
    /// Names match by exact case, so "Top" is not found.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> ByName = new(StringComparer.Ordinal)
    {
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["top-left"] = (new(0, 1), new(0, 1)),
        ["top-right"] = (new(1, 1), new(1, 1)),
        ["bottom-left"] = (new(0, 0), new(0, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0)),
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["top-stretch"] = (new(0, 1), new(1, 1)),
        ["bottom-stretch"] = (new(0, 0), new(1, 0)),
        ["left-stretch"] = (new(0, 0), new(0, 1)),
        ["right-stretch"] = (new(1, 0), new(1, 1)),
        ["horizontal-stretch"] = (new(0, 0.5f), new(1, 0.5f)),
        ["vertical-stretch"] = (new(0.5f, 0), new(0.5f, 1)),
    };

    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>
    /// An unknown name returns false with both anchors at (0, 0), the same values as "bottom-left",
    /// so only the result tells them apart.
    /// </summary>
    public static bool TryGet(string name, out Vector2 min, out Vector2 max)
    {
        var found = ByName.TryGetValue(name, out var pair);
        (min, max) = pair;
        return found;
    }
}
