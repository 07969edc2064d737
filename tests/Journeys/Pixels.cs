using System.Runtime.CompilerServices;
using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// Samples screenshots by content: colours at points given from the top-left, with a tolerance. Every place read on a
/// screenshot of a run is noted, so that a failed check (<see cref="AppRun.Expect"/>, <see cref="Near"/>) shows it.
/// </summary>
public static class Pixels
{
    private static readonly ConditionalWeakTable<Texture2D, SampledShot> Shots = new();

    /// <summary>Notes that <paramref name="image"/> was read from <paramref name="path"/>, so that its samples are kept.</summary>
    public static void Track(Texture2D image, string path) => Shots.AddOrUpdate(image, new SampledShot(path));

    public static Color32 At(Texture2D image, int x, int yFromTop)
    {
        Noted(image, (x, yFromTop, 1, 1));
        return Read(image, x, yFromTop);
    }

    public static void Near(Texture2D image, int x, int yFromTop, string hex, int tolerance = 24)
    {
        var expected = Parse(hex);
        var actual = At(image, x, yFromTop);
        var distance = Math.Max(Math.Abs(actual.R - expected.R), Math.Max(Math.Abs(actual.G - expected.G), Math.Abs(actual.B - expected.B)));
        Expect(distance <= tolerance, $"pixel ({x}, {yFromTop}) is {actual.R},{actual.G},{actual.B}; expected about {hex}", [image]);
    }

    /// <summary>
    /// Passes, or fails with <paramref name="message"/> and, for each of <paramref name="images"/> sampled since its
    /// last check, the screenshot and a copy with the sampled places outlined, written next to the test output.
    /// </summary>
    public static void Expect(bool passed, string message, IEnumerable<Texture2D> images)
    {
        var sampled = images.Distinct().Select(image => (image, shot: Shots.TryGetValue(image, out var shot) ? shot : null))
            .Where(s => s.shot is { HasPlaces: true })
            .ToList();
        if (passed)
        {
            sampled.ForEach(s => s.shot!.Forget());
            return;
        }
        var folder = Path.Combine(SampledShot.FailureFolder, $"{DateTime.Now:HHmmss}-{Guid.NewGuid().ToString("N")[..6]}");
        var pictures = sampled.Select(s => s.shot!.WriteMarked(s.image, folder)).ToList();
        Assert.Fail(pictures.Count == 0 ? message : message + Environment.NewLine + string.Join(Environment.NewLine, pictures));
    }

    /// <summary>The share of a box (top-left pixels) whose colour passes a test.</summary>
    public static double Share(Texture2D image, (int X, int Y, int Width, int Height) box, Func<Color32, bool> test)
    {
        var passed = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                passed += test(Read(image, x, y)) ? 1 : 0;
            }
        }
        Noted(image, box);
        return passed / (double)(box.Width * box.Height);
    }

    /// <summary>How many pixels of a region are far from its most common colour: text and drawings raise it, a flat fill does not.</summary>
    public static int Detail(Texture2D image, int x, int yFromTop, int width, int height)
    {
        Noted(image, (x, yFromTop, width, height));
        var background = Read(image, x, yFromTop);
        var count = 0;
        for (var y = yFromTop; y < yFromTop + height; y++)
        {
            for (var px = x; px < x + width; px++)
            {
                var c = Read(image, px, y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 90)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static Color32 Read(Texture2D image, int x, int yFromTop) => image.GetPixel32(x, image.Height - 1 - yFromTop);

    private static void Noted(Texture2D image, (int X, int Y, int Width, int Height) place)
    {
        if (Shots.TryGetValue(image, out var shot))
        {
            shot.Sampled(place);
        }
    }

    private static Color32 Parse(string hex) =>
        new(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16), 255);
}
