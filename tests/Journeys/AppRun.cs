using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>What one run of the app left: its exit code, its output and its screenshots.</summary>
public sealed record AppRun(int ExitCode, string Output, string ScreenshotFolder, TimeSpan Duration)
{
    private readonly List<Texture2D> _shots = [];

    public Texture2D Screenshot(string name)
    {
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}; output:\n{Output}");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), $"{path} is not a PNG");
        Pixels.Track(image, path);
        _shots.Add(image);
        return image;
    }

    /// <summary>A check on this run's screenshots: when it fails, the places sampled since the last check are shown.</summary>
    public void Expect(bool passed, string message) => Pixels.Expect(passed, message, _shots);

    public void AssertSucceeded() => Assert.True(ExitCode == 0, $"the app ended with {ExitCode}; output:\n{Output}");
}
