/*
 * Holds the fixed brush palette and turns text into a colour. VirtualCameraControls picks palette
 * entries by index, while TryParse searches them by name, ignoring case, before it tries hex.
 */
using Trailbook.Engine.Core;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Runtime;

/// <summary>The brush colours for colouring pages on the virtual desk, by key number and by name.</summary>
public static class PaintColours
{
    /// <summary>
    /// Order sets the key binding: Alpha1 + i picks entry i, so 1 is red, 8 is black, and
    /// reordering moves the keys.
    /// </summary>
    public static IReadOnlyList<(string Name, Rgb24 Colour)> Palette { get; } =
    [
        ("red", new Rgb24(220, 40, 40)),
        ("orange", new Rgb24(245, 140, 30)),
        ("yellow", new Rgb24(245, 215, 40)),
        ("green", new Rgb24(50, 170, 70)),
        ("blue", new Rgb24(40, 90, 210)),
        ("purple", new Rgb24(140, 60, 180)),
        ("brown", new Rgb24(130, 80, 40)),
        ("black", new Rgb24(20, 20, 20)),
    ];

    /// <summary>Reads a palette name or "#RRGGBB".</summary>
    public static bool TryParse(string text, out Rgb24 colour)
    {
        foreach (var (name, c) in Palette)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                colour = c;
                return true;
            }
        }
        // The length test admits "#DC2828" (220, 40, 40) but rejects any shorter or longer text
        // the parser might accept.
        if (Color.TryParseHex(text, out var parsed) && text.Length == 7)
        {
            var (r, g, b, _) = parsed.ToBytes();
            colour = new Rgb24(r, g, b);
            return true;
        }
        colour = default;
        return false;
    }
}
