/*
 * Runs the loading scene from JSON and observes how it reaches the next scene, or what it shows
 * when it cannot. Host registers the component types and adds the scenes; a test may store a
 * button name, then loads loading_generic and steps frames. The stored name selects the target,
 * and without one the screen's own nextScene applies. The last test is separate and covers a
 * permission prompt with nothing linked.
 */
using System.Text;
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.Navigation;

namespace Trailbook.Tests.Navigation;

public sealed class LoadingScreenTests
{
    /// <summary>
    /// A plain id such as "bg" refers to an object, while "loader/LoadingScreen" refers to a
    /// component on it. Error and HomeButton start inactive. Progress appears twice: in the Slider
    /// below the loader, and in the WaitFill image that LoadingBar fills.
    /// </summary>
    private const string Loading = """
        { "scene": "loading_generic", "objects": [
            { "id": "bg", "name": "Background" },
            { "id": "error", "name": "Error", "active": false, "components": [ { "type": "Label" } ] },
            { "id": "back", "name": "HomeButton", "active": false },
            { "id": "spinner", "name": "Spinner", "components": [ { "type": "RawImage" } ] },
            { "id": "loader", "name": "Loader", "components": [ { "type": "LoadingScreen", "fields": {
                "nextScene": "Product", "backgroundImage": { "ref": "bg" }, "mUISpinner": { "ref": "spinner" },
                "errorLabel": { "ref": "error" }, "backButton": { "ref": "back" } } } ],
              "children": [ { "name": "Bar", "components": [ { "type": "Slider" } ] } ] },
            { "id": "fill", "name": "WaitFill", "components": [ { "type": "Image", "fields": { "type": "Filled", "fillAmount": 0 } } ] },
            { "name": "WaitBar", "components": [ { "type": "LoadingBar", "fields": {
                "loader": { "ref": "loader/LoadingScreen" }, "fill": { "ref": "fill/Image" } } } ] } ] }
        """;

    /// <summary>
    /// The object count controls how long loading Product takes: one object for a quick load, tens
    /// of thousands for a slow one.
    /// </summary>
    private static HeadlessHost Host(int productObjects = 1)
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        host.World.Scenes.Types.Register(typeof(LoadingScreen).Assembly);
        host.World.Scenes.BuildList = BuildList.Parse("Menu0\nloading_generic\nProduct\n");
        host.AddScene("loading_generic", Loading);
        var product = new StringBuilder("""{ "objects": [""");
        for (var i = 0; i < productObjects; i++)
        {
            // The comma goes before each object except the first, so two objects give
            // product0,product1 with no trailing comma, and the JSON stays valid.
            product.Append(i == 0 ? "" : ",").Append($$"""{ "name": "product{{i}}" }""");
        }
        host.AddScene("Product", product.Append("] }").ToString());
        host.AddScene("Other", """{ "objects": [ { "name": "other" } ] }""");
        return host;
    }

    [Fact]
    public async Task Without_a_stored_button_it_opens_its_own_scene_after_at_least_two_seconds()
    {
        using var host = Host();
        host.World.Scenes.LoadScene("loading_generic");
        var start = host.World.Time.Elapsed;
        await host.WaitUntilAsync("the product scene", () => host.World.ActiveScene.Name == "Product", TimeSpan.FromSeconds(30));
        // Product holds a single object, so the two seconds come from the screen's minimum display
        // time and not from the load. Elapsed is the world's clock, which advances with the
        // frames.
        Assert.True(host.World.Time.Elapsed - start >= 2f);
        Assert.True(host.Logged("Scene load complete"));
        // The priority is lowered during the load, as the next test checks, and must be restored
        // afterwards.
        Assert.Equal(LoadPriority.Normal, host.World.Scenes.BackgroundLoadingPriority);
    }

    [Fact]
    public async Task The_stored_button_name_chooses_the_scene_and_the_bar_creeps_while_the_load_is_slow()
    {
        // Enough objects to keep the load unfinished after the three frames stepped below, so the
        // bar can be read midway.
        using var host = Host(productObjects: 60_000);
        host.World.ObscuredSettings.SetString(SettingsKeys.ButtonName, "Product");
        host.World.Scenes.LoadScene("loading_generic");
        var slider = host.World.Find("Bar")!.GetComponent<Slider>()!;
        host.Step(3);
        Assert.Equal(LoadPriority.BelowNormal, host.World.Scenes.BackgroundLoadingPriority);
        // Over three frames this averages about 0.0005 to 0.0012 per frame, so the bar moves
        // slightly but does not jump.
        Assert.InRange(slider.value, 0.0015f, 0.0035f);
        Assert.True(host.World.Find("Background")!.ActiveSelf);
        await host.WaitUntilAsync("the product scene", () => host.World.ActiveScene.Name == "Product", TimeSpan.FromSeconds(60));
        Assert.Contains(host.Log, e => e.Level == Engine.Core.LogLevel.Info && e.Message == "Product");
    }

    [Fact]
    public async Task A_load_that_completes_at_once_moves_the_bar_on_steadily_and_the_spinner_turns_until_the_hand_over()
    {
        using var host = Host();
        // Replaces the 0.05 s frames from Host before the scene loads; the limits on bar movement
        // below depend on this frame length.
        host.FrameTime = 1f / 60f;
        host.World.ObscuredSettings.SetString(SettingsKeys.ButtonName, "Product");
        host.World.Scenes.LoadScene("loading_generic");
        var fill = host.World.Find("WaitFill")!.GetComponent<Image>()!;
        var spinner = host.World.Find("Spinner")!;
        var shown = new List<(float Fill, bool Spinner)>();
        await host.WaitUntilAsync("the product scene", () =>
        {
            // The wait condition doubles as a sampler. Testing for Product first ends the sampling
            // before values are read from a loading scene that has already been replaced.
            if (host.World.ActiveScene.Name == "Product")
            {
                return true;
            }
            shown.Add((fill.fillAmount, spinner.ActiveSelf));
            return false;
        }, TimeSpan.FromSeconds(30));

        Assert.True(host.Logged("Scene load complete"));
        Assert.All(shown, s => Assert.True(s.Spinner, "the spinner went before the new scene took over"));
        // Pairs each sample with its successor: fills of 0, 0.01 and 0.02 give two steps of 0.01.
        var steps = shown.Zip(shown.Skip(1), (a, b) => b.Fill - a.Fill).ToArray();
        // Two seconds at 60 frames per second are 120 frames, so an even run to full needs about
        // 0.0083 per frame; 0.011 leaves a little room above that but rules out a leap.
        Assert.True(steps.Max() <= 0.011f, $"the bar leapt by {steps.Max():P1} in a frame");
        // The first step may be zero, as the bar may not have started yet. From index 1 on, a step
        // of zero or less is reported with its frame index.
        var still = steps.Select((step, i) => (step, i)).Where(s => s.step <= 0 && s.i > 0).Select(s => s.i).ToArray();
        Assert.True(still.Length == 0, $"the bar stood still at frames {string.Join(", ", still)} of {steps.Length}");
        // The last sample before the change of scene must be nearly full yet below 1.
        Assert.InRange(shown[^1].Fill, 0.8f, 0.99f);
    }

    [Fact]
    public void A_button_that_names_no_scene_shows_a_message_and_the_way_back()
    {
        using var host = Host();
        host.World.ObscuredSettings.SetString(SettingsKeys.ButtonName, "NoSuchScene");
        host.World.Scenes.LoadScene("loading_generic");
        // Longer than the two-second minimum, so remaining on the loading scene cannot be
        // explained by that wait. The valid nextScene, Product, is not used as a fallback for an
        // unknown stored name.
        host.StepSeconds(3);
        Assert.Equal("loading_generic", host.World.ActiveScene.Name);
        var error = host.World.Find("Error")!.GetComponent<Label>()!;
        Assert.Equal(LoadingScreen.UnavailableText, error.text);
        Assert.NotNull(host.World.Find("HomeButton"));
        Assert.Null(host.World.Find("Bar"));
        Assert.Null(host.World.Find("Spinner"));
    }

    [Fact]
    public void A_permission_prompt_without_its_text_and_button_only_logs()
    {
        using var host = Host();
        var prompt = host.CreateObject("Prompt").AddComponent<PermissionsHandler>();
        host.Step();
        // Neither the text nor the retry button is linked, so the call must return normally and
        // log one message for each missing link.
        prompt.VerifyPermission();
        Assert.True(host.Logged("VerifyPermission()"));
        Assert.True(host.Logged("Link the status text of the permission prompt in the scene"));
        Assert.True(host.Logged("Link the retry button of the permission prompt in the scene"));
    }
}
