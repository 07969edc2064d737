using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>Samples screenshots by content: colours at points given from the top-left, with a tolerance.</summary>
public static class Pixels
{
    public static Color32 At(Texture2D image, int x, int yFromTop) => image.GetPixel32(x, image.Height - 1 - yFromTop);

    public static void Near(Texture2D image, int x, int yFromTop, string hex, int tolerance = 24)
    {
        var expected = Parse(hex);
        var actual = At(image, x, yFromTop);
        var distance = Math.Max(Math.Abs(actual.R - expected.R), Math.Max(Math.Abs(actual.G - expected.G), Math.Abs(actual.B - expected.B)));
        Assert.True(distance <= tolerance, $"pixel ({x}, {yFromTop}) is {actual.R},{actual.G},{actual.B}; expected about {hex}");
    }

    /// <summary>The share of a box (top-left pixels) whose colour passes a test.</summary>
    public static double Share(Texture2D image, (int X, int Y, int Width, int Height) box, Func<Color32, bool> test)
    {
        var passed = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                passed += test(At(image, x, y)) ? 1 : 0;
            }
        }
        return passed / (double)(box.Width * box.Height);
    }

    /// <summary>How many pixels of a region are far from its most common colour: text and drawings raise it, a flat fill does not.</summary>
    public static int Detail(Texture2D image, int x, int yFromTop, int width, int height)
    {
        var background = At(image, x, yFromTop);
        var count = 0;
        for (var y = yFromTop; y < yFromTop + height; y++)
        {
            for (var px = x; px < x + width; px++)
            {
                var c = At(image, px, y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 90)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static Color32 Parse(string hex) =>
        new(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16), 255);
}
