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

/// <summary>Every screen past the menu has a way back to it, and the back key takes it.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class BackToMenuTests(BuiltTowerContent content) : IClassFixture<BuiltTowerContent>, IDisposable
{
    private readonly HeadlessHost _host = new(config: new AppConfig { [SettingNames.ProbeUrl] = "http://127.0.0.1:9/data/data.xml" });

    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    [Theory]
    [InlineData("Info1", "")]
    [InlineData("Info2", "")]
    [InlineData("ostrel_welcome", "builtin")]
    [InlineData("ostrel_tower", "data/android_ostrel_tower.data")]
    [InlineData("ostrel_birds", "data/android_ostrel_birds.data")]
    [InlineData("ostrel_messages", "data/android_ostrel_messages.data")]
    [InlineData("ostrel_map", "data/android_ostrel_map.data")]
    [InlineData("ostrel_quiz", "data/android_ostrel_quiz.data")]
    [InlineData("dovrin_park", "12panel/dovrinpark.data")]
    public void The_back_key_goes_back_to_the_menu(string scene, string from)
    {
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
            SceneBundle.Load(_host.World.Scenes, Path.Combine(content.Report.ServerFolder, from));
        }
        _host.World.Scenes.LoadScene(scene);
        _host.Step(5);

        _host.PressKey(KeyCode.Escape);
        _host.Step();

        Assert.True("Menu0" == _host.World.ActiveScene.Name, string.Join("\n", _host.Log.Select(e => e.Message)));
        Assert.False(_host.World.QuitRequested);
    }
}
