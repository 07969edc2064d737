/*
 * Loads the app's built-in scenes from the content folder and checks that they open and that the
 * menu's book cards react to clicks as their state demands. Each test takes its own world from
 * Host and disposes it itself, so no world is shared between tests. Clicks go to screen
 * rectangles, which are read after a few frames have run.
 */
using Trailbook.AppFrame;
using Trailbook.ContentPipeline;
using Trailbook.Engine.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Navigation;
using Trailbook.Startup;

namespace Trailbook.Tests.Scenes;

[Collection(nameof(AppStaticsCollection))]
public sealed class MenuSceneTests
{
    private static HeadlessHost Host()
    {
        // The probe address points at the local machine, so no outside server is asked.
        var host = new HeadlessHost(config: new AppConfig { [SettingNames.ProbeUrl] = "http://127.0.0.1:9/data/data.xml" });
        var content = ContentLocation.Find();
        AppTypes.Register(host.World);
        host.World.Scenes.AddSource(new FolderContentSource(content));
        // Content source and build list are set here because LoadScene is then called with a bare
        // scene name.
        host.World.Scenes.BuildList = BuildList.Parse(File.ReadAllText(Path.Combine(content, "buildlist.txt")));
        host.World.AddService(LocalisationTable.Parse(File.ReadAllText(Path.Combine(content, "localisation", "English.json")), "English"));
        RecordingPainter.Install(host.World);
        return host;
    }

    [Theory]
    [InlineData("Menu0")]
    [InlineData("loading_generic")]
    [InlineData("Info1")]
    [InlineData("Info2")]
    public void Every_built_in_scene_loads(string scene)
    {
        using var host = Host();
        host.World.Scenes.LoadScene(scene);
        host.Step(2);
        Assert.Equal(scene, host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_product_button_of_the_menu_answers_a_click()
    {
        using var host = Host();
        host.World.Scenes.LoadScene("Menu0");
        host.Step(2);
        var rect = EventSystem.ScreenRectOf(host.World.Find("ostrel_welcome")!)!.Value;
        host.Click(rect.Center);
        Assert.True(host.Logged("OnClick"), string.Join("\n", host.Log.Select(e => e.Message)));
    }

    [Fact]
    public void Cards_of_books_still_to_come_say_so_and_open_nothing_and_the_others_tell_whether_the_book_is_here()
    {
        using var host = Host();
        host.World.Scenes.LoadScene("Menu0");
        // Set after the scene is loaded but before its first frame is stepped, so the card's note
        // and button already reflect it when they are read.
        host.World.Find("dovrin park")!.GetComponent<BookCard>()!.comingSoon = true;
        host.StepUntil(() => host.World.Bundles.IsReady);
        host.Step(2);
        var cards = host.World.FindObjectsOfType<BookCard>().ToList();
        // The welcome viewer ships inside the app; the partner park is made a book still to come. The catalogue's books
        // have cards of their own (see the book shelf's tests): this menu reads no catalogue.
        (string Card, string Note, bool Opens)[] expected =
        [
            ("dovrin park", "Coming soon", false),
            ("ostrel_welcome", "On this device", true),
        ];
        // Comparing the whole list also fixes the number of cards at two. Ordinal order puts
        // "dovrin park" before "ostrel_welcome", as in the expected list.
        Assert.Equal(
            expected,
            cards.Select(c => (c.SceneObject.Name, c.note!.text, c.GetComponent<Button>()!.IsInteractable())).OrderBy(c => c.Name, StringComparer.Ordinal));
        foreach (var card in cards.Where(c => c.comingSoon))
        {
            host.Click(EventSystem.ScreenRectOf(card.SceneObject)!.Value.Center);
        }
        Assert.False(host.Logged("OnClick"));
        // Screen y grows upwards, so the largest Y belongs to the topmost card.
        Assert.Equal("ostrel_welcome", cards.MaxBy(c => EventSystem.ScreenRectOf(c.SceneObject)!.Value.Y)!.SceneObject.Name);
    }
}
