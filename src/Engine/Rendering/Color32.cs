using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>An RGBA colour with 8 bits per channel, as textures store their pixels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 FromColor(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
