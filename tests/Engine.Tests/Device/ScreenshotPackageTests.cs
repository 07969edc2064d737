/*
 * Drives ScreenshotPackage on a 32x24 headless screen and looks at what reaches the gallery's
 * album folder. One test follows a screenshot from the request to the saved event and the decoded
 * file, the other checks that an unsupported picture type is refused.
 */
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Device;

public sealed class ScreenshotPackageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ScreenshotPackageTests()
    {
        _host.World.Screen.Width = 32;
        _host.World.Screen.Height = 24;
        // A plain blue background with nothing in front gives a known colour for the picture
        // check.
        _host.CreateObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0, 0, 1);
    }

    public void Dispose() => _host.Dispose();

    private string Album(string name) => Gallery.Of(_host.World).AlbumFolder(name);

    [Fact]
    public async Task A_screenshot_nobody_takes_is_still_written_and_its_path_reported()
    {
        var package = ScreenshotPackage.Of(_host.World);
        // The handler is attached before the screenshot is asked for, so the event cannot be
        // missed; it also ends the wait below.
        string? saved = null;
        package.ScreenshotSaved += path => saved = path;
        package.TakeScreenshot("Shots", "Shot {0}.png");
        await _host.WaitUntilAsync("the screenshot to be written", () => saved is not null, TimeSpan.FromSeconds(10));

        Assert.Equal(Assert.Single(Directory.GetFiles(Album("Shots"))), saved);
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(saved!)));
        // Size and centre pixel together show that the file holds the rendered screen.
        Assert.Equal((32, 24, new Color32(0, 0, 255)), (picture.Width, picture.Height, picture.GetPixel32(16, 12)));
    }

    [Fact]
    public void A_picture_of_a_type_the_package_does_not_write_is_refused_with_a_line()
    {
        var package = ScreenshotPackage.Of(_host.World);
        var saved = 0;
        package.ImageSaved += _ => saved++;
        package.SaveImage(new Texture2D(4, 4), "MyImage", "MyImages", "gif");
        // A few frames give a wrongly accepted save time to show.
        _host.Step(3);
        Assert.Equal(0, saved);
        // The album folder may exist, as long as it holds no file.
        Assert.False(Directory.Exists(Album("MyImages")) && Directory.GetFiles(Album("MyImages")).Length > 0);
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("'gif'", StringComparison.Ordinal));
    }
}
