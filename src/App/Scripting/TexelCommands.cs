using System.Globalization;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Scripting;

/// <summary>
/// expect-texel object u v #rrggbb tolerance [seconds]: waits (1 s unless given) until the main texture
/// of the named object's renderer shows the colour at texture coordinate (u, v) (from the bottom-left),
/// every channel within the tolerance; so journeys check colours where they land on a model. The object
/// is named as <see cref="ObjectPath"/> names it, so that a part is told from its namesake in another model.
/// </summary>
public sealed class TexelCommands : IScriptCommandSet
{
    public const double DefaultSeconds = 1;

    public IScriptStep? Create(ScriptCommand command)
    {
        if (command.Name != "expect-texel")
        {
            return null;
        }
        var name = command.Argument(0);
        var (u, v) = (command.Number(1), command.Number(2));
        if (!Color.TryParseHex(command.Argument(3), out var wanted) || command.Argument(3).Length != 7)
        {
            throw new ScriptFailure($"'{command.Argument(3)}' is not a colour written #rrggbb");
        }
        var tolerance = command.Number(4);
        var seconds = command.Arguments.Count > 5 ? command.Number(5) : DefaultSeconds;
        if (u is < 0 or > 1 || v is < 0 or > 1 || tolerance < 0 || seconds < 0)
        {
            throw new ScriptFailure("u and v lie in 0..1, the tolerance and the time are not negative");
        }
        var target = Color32.FromColor(wanted);
        Color32? seen = null;
        return new ExpectStep(
            seconds,
            c => (seen = Texel(c.World, name, u, v)) is { } texel && Math.Max(Math.Abs(texel.R - target.R), Math.Max(Math.Abs(texel.G - target.G), Math.Abs(texel.B - target.B))) <= tolerance,
            _ => seen is { } texel
                ? $"the texture of '{name}' at ({Text(u)}, {Text(v)}) showed {Hex(texel)}, not {command.Argument(3)} within {Text(tolerance)}, for {Text(seconds)} s"
                : $"no active object named '{name}' with a textured renderer within {Text(seconds)} s");
    }

    /// <summary>The texel of the object's main texture, or null while there is no such object or texture.</summary>
    public static Color32? Texel(World world, string name, double u, double v)
    {
        var texture = world.ActiveScene.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && ObjectPath.Matches(o, name))?.GetComponent<Renderer>()?.SharedMaterial?.MainTexture;
        if (texture is null || texture.IsDisposed)
        {
            return null;
        }
        var x = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
        switch (texture)
        {
            case Texture2D pixels:
                return pixels.GetPixel32(x, y);
            case RenderTexture rendered:
                var device = GraphicsDevice.Of(world);
                var previous = device.ActiveRenderTexture;
                device.ActiveRenderTexture = rendered;
                using (var read = new Texture2D(1, 1, TextureFormat.RGB24))
                {
                    read.ReadPixels(device, new RectF(x, y, 1, 1), 0, 0);
                    device.ActiveRenderTexture = previous;
                    return read.GetPixel32(0, 0);
                }
            default:
                return null;
        }
    }

    private static string Hex(Color32 c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}";

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
