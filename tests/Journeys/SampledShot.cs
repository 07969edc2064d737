using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A screenshot a journey reads and the places it has sampled since its last check, so that a failed check can show
/// them: it writes the screenshot and a copy with those places outlined next to the test output, and names both.
/// </summary>
public sealed class SampledShot(string path)
{
    /// <summary>Where failed checks leave their pictures: beside the journeys' build output, kept after the run.</summary>
    public static readonly string FailureFolder = Path.Combine(AppContext.BaseDirectory, "failed-pixel-checks");

    private static readonly Color32 Mark = new(255, 0, 255, 255);

    /// <summary>Up to this many single pixels each get a cross; more (a scanned row, a compared area) are only tinted.</summary>
    private const int CrossedPoints = 64;

    private readonly HashSet<(int X, int Y, int Width, int Height)> _places = [];

    public bool HasPlaces => _places.Count > 0;

    /// <summary>A sampled box, from the top-left; a point is a box of one pixel.</summary>
    public void Sampled((int X, int Y, int Width, int Height) place) => _places.Add(place);

    public void Forget() => _places.Clear();

    /// <summary>Writes the screenshot and the marked copy under <paramref name="folder"/>; returns a line naming them.</summary>
    public string WriteMarked(Texture2D image, string folder)
    {
        Directory.CreateDirectory(folder);
        var name = Path.GetFileNameWithoutExtension(path);
        var copy = Path.Combine(folder, name + ".png");
        var marked = Path.Combine(folder, name + "-sampled.png");
        File.Copy(path, copy, overwrite: true);
        var pixels = image.GetPixels32();
        var crossed = _places.Count(p => p is { Width: 1, Height: 1 }) <= CrossedPoints;
        foreach (var place in _places)
        {
            Outline(pixels, image.Width, image.Height, place, crossed);
        }
        File.WriteAllBytes(marked, ImageCodec.EncodePng(pixels, image.Width, image.Height, withAlpha: false));
        _places.Clear();
        return $"screenshot {copy}, its sampled places outlined in magenta in {marked}";
    }

    /// <summary>
    /// A box's edges just outside it, or a single pixel tinted (and crossed, when there are few), so that what was read
    /// stays visible beside the mark.
    /// </summary>
    private static void Outline(Color32[] pixels, int width, int height, (int X, int Y, int Width, int Height) place, bool crossed)
    {
        bool Inside(int x, int yFromTop) => x >= 0 && x < width && yFromTop >= 0 && yFromTop < height;

        void Set(int x, int yFromTop)
        {
            if (Inside(x, yFromTop))
            {
                pixels[(height - 1 - yFromTop) * width + x] = Mark;
            }
        }

        if (place is { Width: 1, Height: 1 })
        {
            if (Inside(place.X, place.Y))
            {
                ref var pixel = ref pixels[(height - 1 - place.Y) * width + place.X];
                pixel = new Color32((byte)((pixel.R + Mark.R) / 2), (byte)((pixel.G + Mark.G) / 2), (byte)((pixel.B + Mark.B) / 2), 255);
            }
            for (var d = 2; crossed && d <= 5; d++)
            {
                Set(place.X - d, place.Y);
                Set(place.X + d, place.Y);
                Set(place.X, place.Y - d);
                Set(place.X, place.Y + d);
            }
            return;
        }
        for (var x = place.X - 1; x <= place.X + place.Width; x++)
        {
            Set(x, place.Y - 1);
            Set(x, place.Y + place.Height);
        }
        for (var y = place.Y - 1; y <= place.Y + place.Height; y++)
        {
            Set(place.X - 1, y);
            Set(place.X + place.Width, y);
        }
    }
}
