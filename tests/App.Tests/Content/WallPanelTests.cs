/*
 * Checks how AssetBundleSceneLoader fetches a wall-panel bundle and opens its scene, and how it
 * gives up. The good case presses Yes and samples label and bar until the scene changes. The
 * failing cases call DownloadModel directly with a chosen address and name, and must end in the
 * menu with the no-connection object showing.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class WallPanelTests
{
    [Fact]
    public async Task The_pressed_panel_button_opens_the_last_scene_of_its_packaged_bundle_behind_a_percentage()
    {
        await using var rig = await DeliveryRig.StartAsync("dovrin park");
        await rig.OpenMenuAsync();
        var loader = AssetBundleSceneLoader.instance!;
        // The loader learns from this component which bundle to open. The product is "dovrin
        // park", its file dovrinpark.data and its scene dovrin_park.
        loader.SceneObject.AddComponent<ButtonNames>().bName = "dovrin park";
        var percent = rig.Host.World.Find("Percent")!.GetComponent<Label>()!;
        var fill = rig.Host.World.Find("Fill")!.GetComponent<Image>()!;
        var shown = new List<string>();
        var filled = new List<float>();

        loader.OnClickYes();
        // The wait condition doubles as a probe: each time it is asked while the menu is active,
        // it records label and bar together, so the two lists stay in step.
        await rig.WaitUntilAsync("the wall panels scene", () =>
        {
            if (rig.Host.World.ActiveScene.Name == DeliveryRig.Menu)
            {
                shown.Add(percent.text);
                filled.Add(fill.fillAmount);
            }
            return rig.Host.World.ActiveScene.Name == "dovrin_park";
        });

        // Drops samples from before the first percentage and repeated ones, then checks that label
        // and bar agree: a fill of 0.42 must read "42 %".
        var seen = shown.Zip(filled).Where(s => s.First.Length > 0).Distinct().ToList();
        foreach (var (text, amount) in seen)
        {
            Assert.Matches(@"^\d{1,3} %$", text);
            Assert.Equal($"{Math.Round(amount * 100)} %", text);
        }
        Assert.True(loader.isLoading);
        // Once the scene is open, its bundle must no longer be registered as a source of scenes.
        Assert.False(rig.Host.World.Scenes.Sources.OfType<Engine.Bundles.SceneBundle>().Any());
        Assert.NotNull(rig.Host.World.Find("HomeButton"));
        Assert.True(rig.Host.Logged("DownloadMOdel"));
    }

    /// <summary>
    /// In order: a name the manifest lacks, a known name whose file has been altered, a local file
    /// address, and a loopback port other than the server's.
    /// </summary>
    [Theory]
    [InlineData("nowhere park", "{server}/12panel/")]
    [InlineData("dovrin park", "{server}/12panel/")]
    [InlineData("dovrin park", "file:///etc/")]
    [InlineData("dovrin park", "http://127.0.0.1:9/12panel/")]
    public async Task A_bundle_that_does_not_come_shows_the_no_connection_object(string name, string url)
    {
        await using var rig = await DeliveryRig.StartAsync("dovrin park");
        // Addresses off the content server are to be refused with a log line; the two rows on the
        // server fail for other reasons and must not log one.
        var refused = !url.StartsWith("{server}", StringComparison.Ordinal);
        if (!refused && name == "dovrin park")
        {
            File.WriteAllText(rig.ServerFile("/12panel/dovrinpark.data"), "not the bundle the manifest names");
        }
        await rig.OpenMenuAsync();
        var loader = AssetBundleSceneLoader.instance!;

        loader.StartRoutine(loader.DownloadModel(url.Replace("{server}", rig.BaseUrl.TrimEnd('/'), StringComparison.Ordinal), name));
        var noInternet = loader.NointernetConnection!;
        await rig.WaitUntilAsync("the no-internet panel", () => noInternet.ActiveSelf);

        Assert.False(loader.InternetDownlaoder!.ActiveSelf);
        Assert.False(loader.ProgressBar!.ActiveSelf);
        Assert.Equal(DeliveryRig.Menu, rig.Host.World.ActiveScene.Name);
        Assert.Equal(refused, rig.Host.Log.Any(e => e.Message.StartsWith($"wall-panel bundle \"{name}\": ", StringComparison.Ordinal) && e.Message.EndsWith("; refused", StringComparison.Ordinal)));
    }
}
