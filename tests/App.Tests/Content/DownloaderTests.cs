/*
 * Drives one Downloader component in a headless host, from the click to the stored files. Tests of
 * urls and transfers start a DeliveryRig, which serves content over HTTP and owns its host; the
 * path and level-type tests need no server and make a bare HeadlessHost. MakeDownloader wires up
 * the button and label, then the test sets urls and names, steps the host once and calls
 * ClickButton. The click answers at once while a transfer goes on over later steps, so its outcome
 * is checked after www has become null.
 */
using Trailbook.Content;
using Trailbook.Engine.Device;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share process-wide app
/// state do not overlap.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class DownloaderTests : IAsyncDisposable
{
    /// <summary>
    /// Stays null in the tests that make their own HeadlessHost, hence the check in DisposeAsync.
    /// xUnit makes a new instance for each test case, so one field is enough.
    /// </summary>
    private DeliveryRig? _rig;

    public async ValueTask DisposeAsync()
    {
        if (_rig is not null)
        {
            await _rig.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_level_download_stores_its_four_files_in_the_device_folder_and_the_next_click_finds_them()
    {
        _rig = await DeliveryRig.StartAsync("ostrel_birds");
        var downloader = MakeDownloader(_rig.Host);
        downloader.url = _rig.BaseUrl + "/data/targets/ostrel_birds_pair0.dat";
        downloader.urlDat = _rig.BaseUrl + "/data/targets/ostrel_birds_pair0.dat";
        downloader.urlXML = _rig.BaseUrl + "/data/targets/ostrel_birds_pair0.xml";
        downloader.urlAB = _rig.BaseUrl + "/data/android_ostrel_birds.data";
        // Translates the device path to the real folder on the test machine, where the stored
        // files can be read back.
        var folder = _rig.Host.World.Folders.MapDevicePath("/mnt/sdcard/levels/")!;
        _rig.Host.Step();

        // False means not ready: this click started the transfer, so the button is locked and the
        // progress text shows until the request is let go.
        Assert.False(downloader.ClickButton());
        Assert.False(downloader.button!.interactable);
        Assert.True(downloader.download_text!.SceneObject.ActiveSelf);
        await _rig.WaitUntilAsync("the downloader to let its request go", () => downloader.www is null);

        Assert.True(downloader.button.interactable);
        Assert.False(downloader.download_text.SceneObject.ActiveSelf);
        Assert.StartsWith("Downloading..Please Wait..", downloader.download_text.text);
        // The urlAB file lands in data under the bare name, with tower.xml beside it. The url and
        // urlDat settings name the same server file here, so tower.mp4 and tower.dat are checked
        // for existence, not for content.
        Assert.Equal(File.ReadAllBytes(_rig.ServerFile("/data/android_ostrel_birds.data")), File.ReadAllBytes(Path.Combine(folder, "data", "tower")));
        Assert.Equal(File.ReadAllBytes(_rig.ServerFile("/data/targets/ostrel_birds_pair0.xml")), File.ReadAllBytes(Path.Combine(folder, "data", "tower.xml")));
        Assert.True(File.Exists(Path.Combine(folder, "tower.mp4")));
        Assert.True(File.Exists(Path.Combine(folder, "data", "tower.dat")));
        Assert.True(downloader.ClickButton());
        // The setting holds the device path, not the mapped folder, and has no file type:
        // /mnt/sdcard/levels/ plus tower gives /mnt/sdcard/levels/tower.
        Assert.Equal("/mnt/sdcard/levels/tower", _rig.Host.World.Settings.GetString("tower"));
    }

    [Fact]
    public async Task A_failed_request_writes_nothing_and_keeps_the_button_disabled_with_its_text()
    {
        _rig = await DeliveryRig.StartAsync("ostrel_birds");
        var downloader = MakeDownloader(_rig.Host);
        downloader.url = _rig.BaseUrl + "/data/android_ostrel_birds.data";
        // The main url exists and this one does not, so a single 404 is enough to fail the
        // download.
        downloader.urlDat = _rig.BaseUrl + "/data/missing.dat";
        _rig.Host.Step();

        downloader.ClickButton();
        await _rig.WaitUntilAsync("the downloader to let its request go", () => downloader.www is null);

        Assert.False(downloader.button!.interactable);
        Assert.True(downloader.download_text!.SceneObject.ActiveSelf);
        Assert.Contains(_rig.Host.Log, e => e.Message.Contains("HTTP/1.1 404 Not Found", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(_rig.Host.World.Folders.MapDevicePath("/mnt/sdcard/levels/")!, "data")));
    }

    /// <summary>
    /// Each row spoils one part of the target path. The second resolves to /mnt/escape, above the
    /// storage root; the fourth climbs out of levels to /mnt/sdcard/somewhere and is refused too.
    /// An empty name or file type counts as no usable place.
    /// </summary>
    [Theory]
    [InlineData("/mnt/sdcard/../../../etc/", "tower", ".mp4")]
    [InlineData("/mnt/sdcard/levels/", "../../escape", ".mp4")]
    [InlineData("/mnt/sdcard/levels/", "", ".mp4")]
    [InlineData("/mnt/sdcard/levels/", "tower", "/../../somewhere/autostart.sh")]
    [InlineData("/mnt/sdcard/levels/", "tower", "")]
    public void Paths_that_would_leave_the_device_storage_are_refused(string path, string fileName, string fileType)
    {
        using var host = new HeadlessHost();
        var downloader = MakeDownloader(host);
        downloader.url = "http://127.0.0.1:9/never.mp4";
        downloader.path = path;
        downloader.file_name = fileName;
        downloader.file_type = fileType;
        host.Step();

        Assert.False(downloader.ClickButton());

        Assert.True(downloader.button!.interactable);
        // Refusal happens inside the click, so no request exists and the button stays usable,
        // unlike after a failed request.
        Assert.Null(downloader.www);
        Assert.Contains(host.Log, e => e.Message.Contains("does not name a place in the device storage", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://content.invalid/tower.mp4")]
    public async Task A_url_off_the_content_server_is_refused_before_anything_is_fetched_or_written(string foreign)
    {
        _rig = await DeliveryRig.StartAsync("ostrel_birds");
        var downloader = MakeDownloader(_rig.Host);
        downloader.url = _rig.BaseUrl + "/data/targets/ostrel_birds_pair0.dat";
        // One foreign url among three good ones must stop the whole set, whichever file would have
        // been fetched first.
        downloader.urlDat = foreign;
        downloader.urlXML = _rig.BaseUrl + "/data/targets/ostrel_birds_pair0.xml";
        downloader.urlAB = _rig.BaseUrl + "/data/android_ostrel_birds.data";
        _rig.Host.Step();

        Assert.False(downloader.ClickButton());

        Assert.Null(downloader.www);
        Assert.True(downloader.button!.interactable);
        Assert.Contains(_rig.Host.Log, e => e.Message.Contains("is not", StringComparison.Ordinal) && e.Message.EndsWith("; refused", StringComparison.Ordinal));
        // Even the storage root is absent, which shows that the refusal came before any folder was
        // made.
        Assert.False(Directory.Exists(_rig.Host.World.Folders.DeviceStorage));
    }

    /// <summary>
    /// An app level opens its url in the browser and still returns false; without a url it opens
    /// nothing. The value 7 counts as ready with no url, while LEVEL_LEVEL without one does not.
    /// </summary>
    [Theory]
    [InlineData(Downloader.LevelType.LEVEL_APP, "https://ostrel.example/levels", false, 1)]
    [InlineData(Downloader.LevelType.LEVEL_APP, "", false, 0)]
    [InlineData((Downloader.LevelType)7, "", true, 0)]
    [InlineData(Downloader.LevelType.LEVEL_LEVEL, "", false, 0)]
    public void Level_types_open_a_page_count_as_ready_or_need_a_url(Downloader.LevelType type, string url, bool ready, int opened)
    {
        using var host = new HeadlessHost();
        var browser = new RecordingBrowser();
        host.World.AddService<IBrowser>(browser);
        var downloader = MakeDownloader(host);
        downloader.level_type = type;
        downloader.url = url;
        host.Step();

        Assert.Equal(ready, downloader.ClickButton());
        Assert.Equal(opened, browser.Opened.Count);
    }

    /// <summary>
    /// Sets a valid path and name but leaves the urls, file type and level type to the caller, who
    /// must set them before stepping the host and clicking.
    /// </summary>
    private static Downloader MakeDownloader(HeadlessHost host)
    {
        var buttonObject = host.CreateObject("LevelButton");
        var button = buttonObject.AddComponent<Button>();
        var text = host.CreateObject("Progress", buttonObject.Transform).AddComponent<Label>();
        var downloader = buttonObject.AddComponent<Downloader>();
        downloader.button = button;
        downloader.download_text = text;
        downloader.path = "/mnt/sdcard/levels/";
        downloader.file_name = "tower";
        return downloader;
    }
}
