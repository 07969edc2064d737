#:property PublishAot=false
#:package StbImageWriteSharp@1.16.7
// Writes the app's logo, ../logo.png: an open book on a teal disc under a yellow sun, smoothed at
// its edges. Run from this folder: dotnet run make-logo.cs
using StbImageWriteSharp;

const int Size = 192;
var path = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", "logo.png"));
var pixels = new byte[Size * Size * 4];
for (var y = 0; y < Size; y++)
{
    for (var x = 0; x < Size; x++)
    {
        var colour = Logo.At((x + 0.5f) / Size, (y + 0.5f) / Size);
        colour.CopyTo(pixels, (y * Size + x) * 4);
    }
}
using (var file = File.Create(path))
{
    new ImageWriter().WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
}
Console.WriteLine($"wrote {path}");

/// <summary>The logo as layers of shapes in the unit square (y down), each edge blended over about a pixel.</summary>
internal static class Logo
{
    private static readonly byte[] Teal = [42, 157, 143];
    private static readonly byte[] Sun = [233, 196, 106];
    private static readonly byte[] Paper = [247, 243, 234];
    private static readonly byte[] Ink = [27, 61, 92];
    private const float Edge = 1.2f / 192;

    public static byte[] At(float x, float y)
    {
        var colour = new float[] { 0, 0, 0, 0 };
        Over(colour, Teal, Cover(Circle(x, y, 0.5f, 0.5f, 0.48f)));
        Over(colour, Sun, Cover(Circle(x, y, 0.5f, 0.34f, 0.14f)));
        // The book's two pages, fanned up from the spine, and the spine itself.
        Over(colour, Paper, Cover(Page(x, y, -1)));
        Over(colour, Paper, Cover(Page(x, y, 1)));
        Over(colour, Ink, Cover(Box(x, y, 0.5f, 0.66f, 0.012f, 0.13f)));
        for (var line = 0; line < 3; line++)
        {
            var ly = 0.6f + line * 0.055f;
            Over(colour, Ink, 0.55f * Cover(Box(x, y, 0.38f, ly + 0.02f, 0.085f, 0.006f)));
            Over(colour, Ink, 0.55f * Cover(Box(x, y, 0.62f, ly + 0.02f, 0.085f, 0.006f)));
        }
        // The layers were blended premultiplied; the file keeps straight colour.
        var a = colour[3];
        return a <= 0 ? [0, 0, 0, 0] : [(byte)(colour[0] / a), (byte)(colour[1] / a), (byte)(colour[2] / a), (byte)(a * 255)];
    }

    /// <summary>Signed distance to a page: a box beside the spine whose top edge rises away from it.</summary>
    private static float Page(float x, float y, int side)
    {
        var u = (x - 0.5f) * side;
        var lift = u * 0.18f;
        return Box(u, y + lift, 0.13f, 0.66f, 0.12f, 0.13f);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Box(float x, float y, float cx, float cy, float hx, float hy)
    {
        var dx = MathF.Abs(x - cx) - hx;
        var dy = MathF.Abs(y - cy) - hy;
        return MathF.Max(dx, dy) > 0 ? MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) : MathF.Max(dx, dy);
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance / Edge, 0, 1);

    private static void Over(float[] into, byte[] colour, float alpha)
    {
        for (var i = 0; i < 3; i++)
        {
            into[i] = colour[i] * alpha + into[i] * (1 - alpha);
        }
        into[3] = alpha + into[3] * (1 - alpha);
    }
}
