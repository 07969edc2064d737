/*
 * Clicks ButtonController buttons in a headless world and checks which scene, setting, flag or
 * object each click changes. Host prepares small scenes with Menu0 loaded, then Panel or the test
 * itself adds a button and fills in its fields before calling OnClick directly. Where a test steps
 * a frame first, the button's frame-driven set-up has run before the click or the assert. The
 * download path also writes to static members, so the class shares an xUnit collection with
 * DownloadPanelTests, which keeps the two from running in parallel.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.Navigation;
using Trailbook.Startup;

namespace Trailbook.Tests.Navigation;

[Collection(nameof(AppStaticsCollection))]
public sealed class ButtonControllerTests
{
    /// <summary>
    /// Placed on the same object as the manager, so switching that object off and on again shows up
    /// as one more enable, something a later look at ActiveSelf could not reveal.
    /// </summary>
    public sealed class EnableCounter : Behaviour
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        AppTypes.Register(host.World);
        // Info3 and Tower are absent from this list and get only scene data in the loop below.
        // Tests navigate to both, so loading by name has to work for a scene that was merely
        // added.
        host.World.Scenes.BuildList = BuildList.Parse("Menu0\nloading_generic\nInfo1\nInfo2\n");
        foreach (var scene in new[] { "Menu0", "Info1", "Info2", "Info3", "Tower" })
        {
            host.AddScene(scene, $$"""{ "objects": [ { "name": "In{{scene}}" } ] }""");
        }
        host.World.Scenes.LoadScene("Menu0");
        // A loopback address, so a request built from this setting stays on the machine.
        host.World.Config[SettingNames.GlobalUrl] = "http://127.0.0.1:9/";
        return host;
    }

    /// <summary>
    /// Steps no frame, so a caller that needs the button's start-up to have run must step the host
    /// itself.
    /// </summary>
    private static ButtonController Panel(HeadlessHost host, ButtonController.ButtonType type, int context = 0, bool premium = false)
    {
        var button = host.CreateObject("PanelButton").AddComponent<ButtonController>();
        button.segment_type = ButtonController.SegmentType.DOWNLOAD;
        button.button_type = type;
        button.context = context;
        button.premium = premium;
        return button;
    }

    [Theory]
    [InlineData(ButtonController.ButtonType.BUTTON_HELP)]
    [InlineData(ButtonController.ButtonType.BUTTON_FEATURE)]
    [InlineData(ButtonController.ButtonType.BUTTON_TNC)]
    [InlineData(ButtonController.ButtonType.BUTTON_LEVEL_SELECT)]
    public void Buttons_without_an_action_only_log(ButtonController.ButtonType type)
    {
        using var host = Host();
        var button = Panel(host, type);
        host.Step();
        // Counted after the first step, so start-up messages are skipped and the click alone must
        // account for exactly one new entry.
        var lines = host.Log.Count;
        button.OnClick("x");
        Assert.Equal(["OnClick"], host.Log.Skip(lines).Select(e => e.Message));
        Assert.True(button.hasClicked);
        Assert.Equal("Menu0", host.World.ActiveScene.Name);
    }

    /// <summary>
    /// BUTTON_BACK with context 3 leads to Menu0 when premium is set and to Info3 when it is not;
    /// BUTTON_INFO takes the number from context, so 2 gives Info2.
    /// </summary>
    [Theory]
    [InlineData(ButtonController.ButtonType.BUTTON_BACK, true, 3, "Menu0")]
    [InlineData(ButtonController.ButtonType.BUTTON_BACK, false, 3, "Info3")]
    [InlineData(ButtonController.ButtonType.BUTTON_INFO, false, 2, "Info2")]
    [InlineData(ButtonController.ButtonType.BUTTON_HOME, false, 0, "Menu0")]
    public void Navigation_buttons_open_their_scene(ButtonController.ButtonType type, bool premium, int context, string scene)
    {
        using var host = Host();
        // No row expects Info1, so a click that does nothing fails in each case. Staying on Menu0
        // would have let two rows pass without any navigation.
        host.World.Scenes.LoadScene("Info1");
        Panel(host, type, context, premium).OnClick("x");
        Assert.Equal(scene, host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_product_that_is_not_on_the_device_goes_through_the_download_manager_a_second_later()
    {
        using var host = Host();
        var managerObject = host.CreateObject("DownloadManager");
        var counter = managerObject.AddComponent<EnableCounter>();
        var manager = managerObject.AddComponent<AppManager2>();
        var refresh = host.CreateObject("RefreshButton");
        // The refresh button and the panel both start inactive, so finding them active later
        // proves that the click path switched them on.
        refresh.SetActive(false);
        manager.refreshButton = refresh;
        var panel = host.CreateObject("DownloadPanel");
        panel.SetActive(false);
        var button = host.CreateObject("ostrel_tower").AddComponent<ButtonController>();
        button.currentProduct = "ostrel_tower";
        button.product_name = "Ostrel Tower";
        button.item_count = 4;
        button.appManager = manager;
        button.EnableOnClick = panel;
        // Tower exists as a scene, so the closing check for Menu0 shows that a product needing a
        // download does not open its scene directly.
        button.sceneToLoad = "Tower";
        host.Step();

        button.OnClick("Ostrel Tower");
        host.Step();
        Assert.Equal(("ostrel_tower", 4), (DownloadOnClick.product, DownloadOnClick.noOfItems));
        Assert.Equal("ostrel_tower", host.World.ObscuredSettings.GetString(SettingsKeys.CurrentProduct));
        Assert.Equal("Scene", host.World.ObscuredSettings.GetString(SettingsKeys.CurrLevel));
        Assert.True(refresh.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        // With 0.1 s frames, one frame has passed since the click. The next 0.7 s reaches about
        // 0.8 s, still short of the delay, and a further 0.6 s reaches about 1.4 s, by which time
        // exactly one re-enable must have happened.
        var before = counter.enables;
        host.StepSeconds(0.7f);
        Assert.Equal(before, counter.enables);
        host.StepSeconds(0.6f);
        Assert.Equal(before + 1, counter.enables);
        Assert.Equal("Menu0", host.World.ActiveScene.Name);
        // The static product and item count outlive the host, so they are cleared for the next
        // test in the collection.
        AppStatics.Reset();
    }

    [Fact]
    public async Task A_built_in_product_opens_its_scene_behind_the_loading_canvas()
    {
        using var host = Host();
        var canvas = host.CreateObject("Loading").AddComponent<Canvas>();
        canvas.Enabled = false;
        var button = host.CreateObject("welcome").AddComponent<ButtonController>();
        button.local = true;
        button.level_name = "Tower";
        button.loadingCanvas = canvas;
        host.Step();
        button.OnClick("");
        // No frame is stepped between the click and this check, so OnClick itself has to enable
        // the canvas; the scene change may follow later and is awaited below.
        Assert.True(canvas.Enabled);
        Assert.Equal("Tower", host.World.ObscuredSettings.GetString(SettingsKeys.CurrLevel));
        await host.WaitUntilAsync("the tower scene", () => host.World.ActiveScene.Name == "Tower", TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData("Colour the Garden clr", false, true)]
    [InlineData("Ostrel Tower", false, false)]
    [InlineData("Ostrel Tower", true, true)]
    [InlineData("CLR upper case", false, false)]
    public void A_name_with_clr_marks_the_product_grouped(string name, bool editorGrouped, bool grouped)
    {
        using var host = Host();
        var button = host.CreateObject("b").AddComponent<ButtonController>();
        button.product_name = name;
        button.grouped = editorGrouped;
        // The name is evaluated while the frame runs, not on assignment. The flag ends up true if
        // it was already set or if the name contains lower-case "clr"; "CLR" does not match, and a
        // flag set beforehand is not cleared by a name without it.
        host.Step();
        Assert.Equal((name, grouped), (button.productNameString, button.grouped));
    }
}
