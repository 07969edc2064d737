using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>What one run of the app left: its exit code, its output and its screenshots.</summary>
public sealed record AppRun(int ExitCode, string Output, string ScreenshotFolder, TimeSpan Duration)
{
    public Texture2D Screenshot(string name)
    {
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}; output:\n{Output}");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), $"{path} is not a PNG");
        return image;
    }

    public void AssertSucceeded() => Assert.True(ExitCode == 0, $"the app ended with {ExitCode}; output:\n{Output}");
}
