/*
 * Checks where the back key leads from the app's screens, using the real content in a headless
 * world. Open prepares the statics, tracking, types and content sources and then loads one scene;
 * the tests press Escape, step a few frames and read the active scene or QuitRequested. AppStatics
 * is shared by the whole process, so it is reset both before a scene opens and after the test, and
 * the class sits in the collection that keeps such tests from running side by side.
 */
using Trailbook.AppFrame;
using Trailbook.ContentPipeline;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;
using Trailbook.Startup;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Scenes;

/// <summary>Every screen past the menu has a way back, and the back key takes it; on the menu an open dialog takes it first.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class BackToMenuTests(BuiltTowerContent content) : IClassFixture<BuiltTowerContent>, IDisposable
{
    /// <summary>
    /// The probe address points at the local machine, so the tests depend on no outside server.
    /// </summary>
    private readonly HeadlessHost _host = new(config: new AppConfig { [SettingNames.ProbeUrl] = "http://127.0.0.1:9/data/data.xml" });

    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    /// <summary>
    /// The second value says where the scene comes from: empty for the content folder, "builtin"
    /// for the built-in folder of the build, otherwise a bundle path below the server folder. Info2
    /// is the one case that goes back to another page instead of the menu.
    /// </summary>
    [Theory]
    [InlineData("Info1", "", "Menu0")]
    [InlineData("Info2", "", "Info1")]
    [InlineData("ostrel_welcome", "builtin", "Menu0")]
    [InlineData("ostrel_tower", "data/android_ostrel_tower.data", "Menu0")]
    [InlineData("ostrel_birds", "data/android_ostrel_birds.data", "Menu0")]
    [InlineData("ostrel_messages", "data/android_ostrel_messages.data", "Menu0")]
    [InlineData("ostrel_clr_garden", "data/android_ostrel_clr_garden.data", "Menu0")]
    [InlineData("ostrel_map", "data/android_ostrel_map.data", "Menu0")]
    [InlineData("ostrel_quiz", "data/android_ostrel_quiz.data", "Menu0")]
    [InlineData("dovrin_park", "12panel/dovrinpark.data", "Menu0")]
    public void The_back_key_goes_back_where_the_visitor_came_from(string scene, string from, string back)
    {
        Open(scene, from);

        _host.PressKey(KeyCode.Escape);
        _host.Step();

        // Compared through Assert.True so that a failure prints the host's log, which tells why a
        // scene did not load.
        Assert.True(back == _host.World.ActiveScene.Name, string.Join("\n", _host.Log.Select(e => e.Message)));
        Assert.False(_host.World.QuitRequested);
    }

    [Theory]
    [InlineData("DownloadPanel", "the download panel")]
    [InlineData("WallPanelPrompt", "the wall-panel prompt")]
    public void On_the_menu_an_open_dialog_closes_first_and_only_then_the_back_key_quits(string dialog, string what)
    {
        Open("Menu0", "");
        var open = Named(dialog);
        open.SetActive(true);
        _host.Step(2);

        _host.PressKey(KeyCode.Escape);
        _host.Step(2);
        Assert.False(open.ActiveInHierarchy, $"{what} closes on the back key");
        // The first press must be used up by the dialog; only the second, with nothing left open,
        // may ask to quit.
        Assert.False(_host.World.QuitRequested, $"the app stays while {what} closes");

        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.True(_host.World.QuitRequested);
    }

    [Fact]
    public void A_prompt_busy_opening_its_pack_keeps_the_back_key_from_closing_it_or_quitting()
    {
        Open("Menu0", "");
        var prompt = Named("WallPanelPrompt");
        prompt.SetActive(true);
        // Switches on the card's "Opening" child by hand, which puts the prompt in its busy state
        // without opening a pack.
        prompt.Transform.Children.Single(c => c.SceneObject.Name == "Card").Children.Single(c => c.SceneObject.Name == "Opening").SceneObject.SetActive(true);
        _host.Step(2);

        _host.PressKey(KeyCode.Escape);
        _host.Step(2);

        Assert.True(prompt.ActiveInHierarchy);
        Assert.False(_host.World.QuitRequested);
    }

    private Engine.Objects.SceneObject Named(string name) =>
        _host.World.ActiveScene.AllObjects().Single(o => o.Name == name);

    private void Open(string scene, string from)
    {
        // The order matters: old statics go first, then the tracking session and the behaviour
        // types are in place, then the sources and build list, because LoadScene needs them to
        // find the scene and build its objects.
        AppStatics.Reset();
        ArSession.Install(_host.World, new ScriptedTrackingBackend());
        AppTypes.Register(_host.World);
        var folder = ContentLocation.Find();
        _host.World.Scenes.AddSource(new FolderContentSource(folder));
        _host.World.Scenes.BuildList = BuildList.Parse(File.ReadAllText(Path.Combine(folder, "buildlist.txt")));
        if (from == "builtin")
        {
            _host.World.Scenes.AddSource(new FolderContentSource(content.Report.BuiltInFolder));
        }
        else if (from.Length > 0)
        {
            // Loading the bundle only makes its scene available; LoadScene below opens it.
            SceneBundle.Load(_host.World.Scenes, Path.Combine(content.Report.ServerFolder, from));
        }
        _host.World.Scenes.LoadScene(scene);
        _host.Step(5);
    }
}
