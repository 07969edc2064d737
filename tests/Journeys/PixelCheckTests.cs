/*
 * Tests the failure reports of Pixels and SampledShot on a small grey picture, without starting
 * the app. Shot writes the picture to disk, loads it and tracks it, so that later samples are
 * noted against it. Pixels.Expect is then made to fail on purpose, and the tests read its message
 * and the pictures it names.
 */
using System.Text.RegularExpressions;
using Trailbook.Engine.Rendering;
using Xunit.Sdk;

namespace Trailbook.Journeys;

/// <summary>A failed pixel check leaves the screenshot and a copy showing where it looked, and says where they are.</summary>
public sealed partial class PixelCheckTests : IDisposable
{
    private static readonly Color32 Grey = new(90, 90, 90, 255);

    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-pixels-").FullName;

    [Fact]
    public void A_failed_check_names_the_screenshot_and_a_copy_with_its_sampled_places_outlined()
    {
        var shot = Shot("05-roof");
        // Only the noting of the box matters here; the share itself is not used.
        Pixels.Share(shot, (10, 20, 6, 4), c => c.R > 200);
        Pixels.At(shot, 30, 8);

        var failure = Assert.Throws<FailException>(() => Pixels.Expect(false, "the tower's red roof", [shot]));

        var named = Named().Match(failure.Message);
        Assert.True(named.Success, failure.Message);
        Assert.StartsWith("the tower's red roof", failure.Message);
        var (copy, marked) = (named.Groups["copy"].Value, named.Groups["marked"].Value);
        // The plain copy must be the screenshot's file byte for byte, not a new encoding of it.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_folder, "05-roof.png")), File.ReadAllBytes(copy));
        var outlined = Load(marked);
        var magenta = new Color32(255, 0, 255, 255);
        // The box spans x 10 to 15 and y 20 to 23, so its outline runs along x 9 and 16 and y 19
        // and 24. The single pixel is averaged with magenta: (90 + 255) / 2 gives 172 and (90 + 0)
        // / 2 gives 45. Its cross covers distances 2 to 5, so 33 lies on it.
        var expected = new (int X, int Y, Color32 Colour, string What)[]
        {
            (9, 19, magenta, "the box's corner, just outside it"),
            (16, 22, magenta, "its right edge"),
            (12, 24, magenta, "its bottom edge"),
            (12, 21, Grey, "inside the box, as read"),
            (30, 8, new Color32(172, 45, 172, 255), "the sampled pixel, tinted"),
            (33, 8, magenta, "the cross around it"),
            (45, 30, Grey, "a place nothing read"),
        };
        Assert.All(expected, e => Assert.True(Pixels.At(outlined, e.X, e.Y) == e.Colour, $"{e.What}: {Pixels.At(outlined, e.X, e.Y)}"));
        // Reached only when the checks above pass; otherwise the pictures stay for inspection.
        Directory.Delete(Path.GetDirectoryName(marked)!, recursive: true);
    }

    [Fact]
    public void A_check_that_passes_forgets_its_places_so_the_next_failure_shows_only_its_own()
    {
        var shot = Shot("06-gallery");
        Pixels.Near(shot, 4, 4, "#5A5A5A");

        var failure = Assert.Throws<FailException>(() => Pixels.Expect(false, "nothing sampled since", [shot]));

        // An exact match proves that no picture lines were added: the passing Near had cleared its
        // own place.
        Assert.Equal("nothing sampled since", failure.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Must follow the wording of SampledShot.WriteMarked. A path containing white space would not
    /// match.
    /// </summary>
    [GeneratedRegex("screenshot (?<copy>\\S+), its sampled places outlined in magenta in (?<marked>\\S+)")]
    private static partial Regex Named();

    /// <summary>A grey 48x32 screenshot on disk, read as a journey reads one.</summary>
    private Texture2D Shot(string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(Enumerable.Repeat(Grey, 48 * 32).ToArray(), 48, 32, withAlpha: false));
        var image = Load(path);
        // Without tracking, samples are not noted and a failure names no pictures.
        Pixels.Track(image, path);
        return image;
    }

    private static Texture2D Load(string path)
    {
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)));
        return image;
    }
}
