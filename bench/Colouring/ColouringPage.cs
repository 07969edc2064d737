using Trailbook.Engine;
using Trailbook.Engine.Rendering;
using Trailbook.Scripting;

namespace Trailbook.Bench.Colouring;

/// <summary>The colouring book's page 1 as the figures use it: its name, its petals on the page and in the model's texture.</summary>
public static class ColouringPage
{
    public const string Product = "ostrel_clr_garden";
    public const string Flower = "garden_flower";
    public const string Butterfly = "garden_butterfly";
    public const string Model = "Garden";

    /// <summary>Each petal's centre as page coordinates (from the top-left) and as the model texture's (from the bottom-left).</summary>
    public static IEnumerable<(float PageU, float PageV, float TextureU, float TextureV)> Petals()
    {
        for (var petal = 0; petal < 6; petal++)
        {
            var a = (petal * 60 - 90) * MathF.PI / 180;
            var (x, y) = (240 + 80 * MathF.Cos(a), 170 + 80 * MathF.Sin(a));
            yield return ((94 + x) / 827, (250 + y) / 1169, x / 640, 1 - y / 480);
        }
    }

    public static Color32? Texel(World world, float u, float v) => TexelCommands.Texel(world, Model, u, v);
}
