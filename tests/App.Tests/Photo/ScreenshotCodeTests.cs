/*
 * Checks taking, saving, previewing and sharing photos on a tiny 40 by 30 screen, with real image
 * files written under the host's folders. The constructor wires a ScreenshotCode to a camera,
 * controls, a status label and a preview, and puts a recording share sheet in the world. Saving
 * does not finish within a known number of frames, so tests wait on the status text, the log or
 * the files, and step simulated time only for the timed preview and the delayed large screenshot.
 */
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Photo;

namespace Trailbook.Tests.Photo;

public sealed class ScreenshotCodeTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, the 3.1 seconds stepped below are 62 frames and the 4.9 seconds are
    /// 98.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };
    private readonly ScreenshotCode _photo;
    private readonly CanvasGroup _controls;
    private readonly RecordingShareSheet _share = new();

    public ScreenshotCodeTests()
    {
        _host.World.Screen.Width = 40;
        _host.World.Screen.Height = 30;
        _host.World.AddService<IShareSheet>(_share);
        // The plain background gives the photo a known colour: half green is 127.5 of 255, which
        // the saved picture holds as 128.
        _host.CreateObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0, 0.5f, 0);
        _controls = _host.CreateObject("Controls").AddComponent<CanvasGroup>();
        var o = _host.CreateObject("Photo");
        _photo = o.AddComponent<ScreenshotCode>();
        _photo.hideGUI = true;
        _photo.uis = [_controls];
        _photo.console = _host.CreateObject("Console").AddComponent<Label>();
        _photo.screenshot = _host.CreateObject("Preview").AddComponent<Image>();
        _photo.polaroidCG = _host.CreateObject("Polaroid").AddComponent<CanvasGroup>();
        // Lets the new components start before a test acts; the first test expects the preview to
        // be hidden by then.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private string Album => Gallery.Of(_host.World).AlbumFolder(ScreenshotCode.Album);

    /// <summary>
    /// Turns on the exact status text, so a save that fails or adds other words runs into the
    /// timeout.
    /// </summary>
    private Task Saved() => _host.WaitUntilAsync("the photo to be saved", () => _photo.console!.text == ScreenshotCode.SavedText, TimeSpan.FromSeconds(10));

    [Fact]
    public async Task A_photo_goes_to_the_album_and_the_share_copy_alike_and_the_preview_shows_for_three_seconds()
    {
        Assert.Equal(0, _photo.polaroidCG!.alpha);
        _photo.OnSaveScreenshotPress();
        // The controls vanish within the press itself, before a frame is drawn, and are back once
        // the photo is saved.
        Assert.Equal(0, _controls.alpha);
        await Saved();
        Assert.Equal(1, _controls.alpha);
        Assert.Equal(1, _photo.polaroidCG.alpha);
        var saved = Assert.Single(Directory.GetFiles(Album));
        Assert.Matches(@"Screenshot \d{4}-\d{2}-\d{2} \d{2}\.\d{2}\.\d{2}\.png$", saved);
        Assert.StartsWith(_host.World.Folders.DeviceStorage, saved, StringComparison.Ordinal);
        // filePath names the separate share copy, which must match the album file byte for byte.
        Assert.Equal(File.ReadAllBytes(saved), File.ReadAllBytes(_photo.filePath!));
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(saved)));
        // Pixel (20, 15) is the middle of the picture, where only the camera's background can
        // show.
        Assert.Equal((40, 30, new Color32(0, 128, 0)), (image.Width, image.Height, image.GetPixel32(20, 15)));
        Assert.Same(_photo.currentTex, _photo.screenshot!.sprite!.Texture);
        Assert.True(_host.Logged("Screenshot save result as: True " + saved));

        // Just past the three seconds of preview, whose end also empties the status text.
        _host.StepSeconds(3.1f);
        Assert.Equal(0, _photo.polaroidCG.alpha);
        Assert.Equal("", _photo.console!.text);

        // Sharing must ignore what filePath now says: the sheet receives the album path of the
        // photo that was taken.
        _photo.filePath = "/etc/passwd";
        _photo.ShareScreenShot();
        Assert.Equal([saved], _share.Shared);
    }

    [Fact]
    public async Task A_second_photo_within_the_preview_keeps_the_first_alive_until_it_replaces_it_and_never_overwrites_it()
    {
        _photo.OnSaveScreenshotPress();
        await Saved();
        var first = _photo.currentTex!;
        _host.Step();
        _photo.OnSaveScreenshotPress();
        Assert.Equal(0, _photo.polaroidCG!.alpha);
        // The preview's sprite still uses the first texture while the second photo is under way,
        // so it may be disposed only after the sprite has moved to the new one.
        _host.Step();
        Assert.False(first.IsDisposed);
        await _host.WaitUntilAsync("the new photo to be shown", () => _photo.currentTex != first && _photo.screenshot!.sprite!.Texture == _photo.currentTex, TimeSpan.FromSeconds(10));
        Assert.True(first.IsDisposed);
        // File names go down to the second, so two quick photos can ask for the same name; both
        // files must still exist.
        Assert.Equal(2, Directory.GetFiles(Album).Length);
    }

    [Fact]
    public async Task With_the_main_camera_fitted_between_bars_the_photo_is_its_rectangle_and_leaves_the_bars_out()
    {
        var view = _host.World.Find("Camera")!;
        view.Tag = Camera.MainCameraTag;
        // The view starts a fifth of the way up and is half the screen high: 0.5 * 30 gives the 15
        // rows expected below. The opposite corners are then checked for the background colour,
        // which would differ if a bar had slipped in.
        view.GetComponent<Camera>()!.rect = new RectF(0, 0.2f, 1, 0.5f);
        _photo.OnSaveScreenshotPress();
        await Saved();
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(Assert.Single(Directory.GetFiles(Album)))));
        Assert.Equal((40, 15), (image.Width, image.Height));
        Assert.All(new[] { image.GetPixel32(0, 0), image.GetPixel32(39, 14) }, p => Assert.Equal(new Color32(0, 128, 0), p));
    }

    [Fact]
    public void A_gallery_that_cannot_take_the_photo_brings_the_controls_back_and_says_so()
    {
        var blocked = Path.Combine(_host.DataRoot, "blocked");
        // A plain file sits where the gallery needs a folder, so the gallery cannot be created
        // there and permission comes back as denied.
        File.WriteAllText(blocked, "a file where the gallery should be");
        _host.World.AddService(new Gallery(blocked));
        _photo.OnSaveScreenshotPress();
        _host.Step(3);
        Assert.Equal(1, _controls.alpha);
        Assert.Equal(ScreenshotCode.NotSavedText, _photo.console!.text);
        Assert.True(_host.Logged("Permission result: Denied"));
        Assert.Equal(0, _photo.polaroidCG!.alpha);
    }

    [Fact]
    public async Task A_photo_that_cannot_be_written_says_so_brings_the_controls_back_and_shows_no_preview()
    {
        // A folder that already has the share copy's name makes writing that copy fail. The album
        // must then stay empty too, so a failed save leaves no half result.
        Directory.CreateDirectory(Path.Combine(_host.World.Folders.TemporaryCache, ScreenshotCode.SharedName));
        _photo.OnSaveScreenshotPress();
        await _host.WaitUntilAsync("the save to fail", () => _photo.console!.text == "\nThe photo could not be saved.", TimeSpan.FromSeconds(10));
        Assert.Contains(_host.Log, e => e.Message.StartsWith("Screenshot save result as: False ", StringComparison.Ordinal));
        Assert.Equal(1, _controls.alpha);
        Assert.Equal(0, _photo.polaroidCG!.alpha);
        Assert.Empty(Directory.GetFiles(Album));
    }

    [Fact]
    public async Task The_packages_events_reach_the_photo_only_while_it_is_enabled_and_each_saved_picture_is_added_to_the_status()
    {
        var package = ScreenshotPackage.Of(_host.World);
        package.TakeScreenshot("Package", "Shot {0}.png");
        // This line is logged when the component hears of the package's screenshot, so waiting for
        // it also proves the event arrived.
        await _host.WaitUntilAsync("the package's screenshot to be saved", () => _host.Log.Any(e => e.Message.StartsWith("\nScreenshot finished saving to ", StringComparison.Ordinal)), TimeSpan.FromSeconds(10));
        var shown = _photo.screenshot!.sprite!.Texture;
        Assert.Equal((40, 30), (shown.Width, shown.Height));
        Assert.Equal(1, _photo.polaroidCG!.alpha);
        var shot = Assert.Single(Directory.GetFiles(Gallery.Of(_host.World).AlbumFolder("Package")));
        Assert.True(_host.Logged("\nScreenshot finished saving to " + shot));

        // Runs the preview out first, so that its end cannot clear the "Ready" set below and a
        // later preview would be noticed.
        _host.StepSeconds(3.1f);
        _photo.texture = new Texture2D(8, 8) { Name = "Seal" };
        _photo.console!.text = "Ready";
        var images = Gallery.Of(_host.World).AlbumFolder("MyImages");
        // New lines are added to the status rather than replacing it, and the texture's name opens
        // the line. The second save finds MyImage.png taken and becomes "MyImage (2).png".
        var first = "Ready\nSeal finished saving to " + Path.Combine(images, "MyImage.png");
        _photo.OnSaveImagePress();
        await _host.WaitUntilAsync("the picture to be saved", () => _photo.console.text == first, TimeSpan.FromSeconds(10));
        _photo.OnSaveImagePress();
        var both = first + "\nSeal finished saving to " + Path.Combine(images, "MyImage (2).png");
        await _host.WaitUntilAsync("the second picture to be saved", () => _photo.console.text == both, TimeSpan.FromSeconds(10));

        _photo.Enabled = false;
        package.TakeScreenshot("Package", "Shot {0}.png");
        // A disabled component logs nothing to wait for, so the wait is on the second file; two
        // more frames then give a stray event time to show.
        await _host.WaitUntilAsync("the second screenshot to be written", () => Directory.GetFiles(Gallery.Of(_host.World).AlbumFolder("Package")).Length == 2, TimeSpan.FromSeconds(10));
        _host.Step(2);
        Assert.Same(shown, _photo.screenshot.sprite!.Texture);
        Assert.Equal(0, _photo.polaroidCG.alpha);
        Assert.Single(_host.Log, e => e.Message.StartsWith("\nScreenshot finished saving to ", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_before_any_photo_shares_nothing_even_a_file_a_scene_names()
    {
        Directory.CreateDirectory(_host.DataRoot);
        File.WriteAllText(Path.Combine(_host.DataRoot, "secret.txt"), "secret");
        // The file really exists, so the empty share list can only come from no photo having been
        // taken.
        _photo.filePath = Path.Combine(_host.DataRoot, "secret.txt");
        _photo.ShareScreenShot();
        Assert.Empty(_share.Shared);
    }

    [Fact]
    public async Task The_super_screenshot_is_written_once_five_seconds_after_the_scene_starts_at_five_times_the_size()
    {
        _host.CreateObject("Super").AddComponent<SUPERScreenshot>();
        var path = Path.Combine(_host.World.Folders.PersistentData, SUPERScreenshot.FileName);
        // Stops just short of five seconds to show that nothing is written early.
        _host.StepSeconds(4.9f);
        Assert.False(File.Exists(path));
        Assert.True(await _host.StepUntilAsync(() => File.Exists(path), TimeSpan.FromSeconds(10)));
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)));
        // Five times the 40 by 30 screen on each side.
        Assert.Equal((200, 150), (image.Width, image.Height));
        Assert.Equal(2, _host.Log.Count(e => e.Message == "!"));
    }
}
