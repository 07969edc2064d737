/*
 * Checks how two components change the active scene, in a headless world whose build list holds A
 * and B. Host builds that world with A loaded; the tests then call SceneMngr or LoadLevelOnClick
 * directly and read ActiveScene or the log. Plain loads are checked straight after the call with
 * no frame stepped, while the switch with a loading panel has to be awaited.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Scenes;
using Trailbook.Navigation;

namespace Trailbook.Tests.Navigation;

public sealed class SceneSwitchTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // The scene text names SceneMngr only as a string, so its assembly is registered before
        // LoadScene builds the objects of A.
        host.World.Scenes.Types.Register(typeof(SceneMngr).Assembly);
        host.World.Scenes.BuildList = BuildList.Parse("A\nB\n");
        host.AddScene("A", """
            { "objects": [ { "id": "panel", "name": "Panel", "active": false },
                           { "name": "M", "components": [ { "type": "SceneMngr", "fields": { "loadingCanvas": { "ref": "panel" } } } ] } ] }
            """);
        host.AddScene("B", """{ "objects": [ { "name": "InB" } ] }""");
        host.World.Scenes.LoadScene("A");
        return host;
    }

    [Fact]
    public void Next_by_index_by_name_and_reload_each_replace_the_scene()
    {
        using var host = Host();
        var manager = host.World.Find("M")!.GetComponent<SceneMngr>()!;
        manager.LoadNextScene();
        Assert.Equal("B", host.World.ActiveScene.Name);
        host.World.Scenes.LoadScene("A");
        // Loading A again replaced its objects, so the manager is looked up anew; the one above
        // belongs to the scene that went away.
        host.World.Find("M")!.GetComponent<SceneMngr>()!.LoadSceneString("B");
        Assert.Equal("B", host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_the_current_one_stays()
    {
        using var host = Host();
        var manager = host.World.Find("M")!.GetComponent<SceneMngr>()!;
        manager.LoadSceneString("Nowhere");
        // Index 7 is past the two-entry build list, so this call and the unknown name account for
        // the two messages counted.
        manager.LoadSceneTest(7);
        Assert.Equal("A", host.World.ActiveScene.Name);
        Assert.Equal(2, host.Log.Count(e => e.Message.Contains("couldn't be loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_loading_panel_shows_while_an_async_switch_runs_and_hides_when_done()
    {
        using var host = Host();
        var manager = host.World.Find("M")!.GetComponent<SceneMngr>()!;
        var panel = manager.loadingCanvas!;
        manager.LoadSceneStringWithLoadingPanel("B");
        // Read before any frame passes, so the panel has to come on within the call itself.
        Assert.True(panel.ActiveSelf);
        await host.WaitUntilAsync("scene B", () => host.World.ActiveScene.Name == "B", TimeSpan.FromSeconds(30));
        Assert.Contains(host.Log, e => e.Message == "Loading scene");
    }

    [Fact]
    public void Swap_level_with_an_empty_name_does_nothing()
    {
        using var host = Host();
        var swap = host.CreateObject("s").AddComponent<LoadLevelOnClick>();
        swap.SwapLevel();
        Assert.Equal("A", host.World.ActiveScene.Name);
        swap.levelName = "B";
        swap.SwapLevel();
        Assert.Equal("B", host.World.ActiveScene.Name);
    }
}
