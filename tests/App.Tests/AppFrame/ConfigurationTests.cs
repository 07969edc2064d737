/*
 * Checks the names, paths and addresses the app composes from a product name and its settings, and
 * the static state that carries a selection between scenes. The first tests call pure string
 * helpers; the later ones run Defines and ButtonNames in a headless host and read static members
 * afterwards.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;

namespace Trailbook.Tests.AppFrame;

/// <summary>
/// Defines and DownloadOnClick hold static values, and xUnit does not run tests of one collection
/// in parallel with each other, so classes sharing this collection cannot overwrite them mid-test.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class ConfigurationTests
{
    /// <summary>
    /// Pair 0 has no number in its file names, yet its size key still ends in 0; later pairs add a
    /// hyphen and number to the file name but only the number to the key. The space in Big Book
    /// must survive unescaped.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc.xml", "abc.dat", "abcimgSize0")]
    [InlineData("abc", 1, "abc-1.xml", "abc-1.dat", "abcimgSize1")]
    [InlineData("abc", 2, "abc-2.xml", "abc-2.dat", "abcimgSize2")]
    [InlineData("Big Book", 10, "Big Book-10.xml", "Big Book-10.dat", "Big BookimgSize10")]
    public void Product_strings_are_used_unchanged_in_file_names_and_keys(string product, int pair, string xml, string dat, string sizeKey)
    {
        Assert.Equal(xml, ContentFiles.PairXmlName(product, pair));
        Assert.Equal(dat, ContentFiles.PairDatName(product, pair));
        Assert.Equal(sizeKey, SettingsKeys.ImgSize(product, pair));
        Assert.Equal("/p/content/" + xml, ContentFiles.PairXmlPath("/p", product, pair));
        Assert.Equal((product + "Version", product + "NoOfPairs", product + "ARcontent"),
            (SettingsKeys.Version(product), SettingsKeys.NoOfPairs(product), SettingsKeys.ARcontent(product)));
    }

    /// <summary>
    /// None, one and two trailing slashes must all give the same address.
    /// </summary>
    [Theory]
    [InlineData("http://h:1/")]
    [InlineData("http://h:1")]
    [InlineData("http://h:1//")]
    public void The_composed_bundle_url_has_one_slash_before_data_whether_or_not_the_base_ends_in_one(string baseUrl)
    {
        Assert.Equal("http://h:1/data/android_abc.data", ContentFiles.ComposedBundleUrl(baseUrl, "abc"));
    }

    [Fact]
    public void Defines_sets_its_paths_and_an_existing_folder_is_left_as_it_is()
    {
        using var host = new HeadlessHost();
        var folder = host.World.Folders.PersistentData + "/Vellicor/";
        Directory.CreateDirectory(folder);
        var keep = Path.Combine(folder, "keep.txt");
        File.WriteAllText(keep, "x");
        // The time is read after the file is written, since creating an entry changes the folder's
        // own write time. An equal stamp later shows Defines added or removed nothing there.
        var stamp = Directory.GetLastWriteTimeUtc(folder);

        host.CreateObject("Defines").AddComponent<Defines>();

        Assert.Equal(folder, Defines.localPath.Value);
        Assert.Equal("file://" + folder, Defines.localFilePath.Value);
        Assert.Equal(["keep.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal(stamp, Directory.GetLastWriteTimeUtc(folder));
    }

    [Fact]
    public void Defines_shows_the_base_urls_of_the_deployment_settings()
    {
        // The global address feeds both globalURL and myURL, while the other setting feeds cfURL
        // alone.
        using var host = new HeadlessHost(config: new AppConfig { [SettingNames.GlobalUrl] = "http://127.0.0.1:9/", [SettingNames.CfUrl] = "https://cdn.example/distribution/" });
        host.CreateObject("Defines").AddComponent<Defines>();
        Assert.Equal(("http://127.0.0.1:9/", "http://127.0.0.1:9/", "https://cdn.example/distribution/"), (Defines.globalURL.Value, Defines.myURL.Value, Defines.cfURL.Value));
    }

    [Fact]
    public void A_button_stores_its_object_name_and_the_selection_survives_a_scene_load()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(Defines).Assembly);
        host.AddScene("Menu0", """{ "objects": [ { "name": "ostrel_tower", "components": [ { "type": "ButtonNames" } ] } ] }""");
        host.AddScene("Other", """{ "objects": [ { "name": "Nothing" } ] }""");
        host.World.Scenes.LoadScene("Menu0");
        // Statics may still hold values from an earlier test, so they are reset before the
        // selection is filled in, and again at the end for the tests that follow.
        AppStatics.Reset();
        DownloadOnClick.product = "ostrel_tower";
        DownloadOnClick.noOfPairs = 4;
        // One entry is enough to show that the list survives the load, as its count must still be
        // 1 and its textures still empty.
        DownloadOnClick.textureData.Add(new DownloadOnClick.MultiTextures());

        var button = host.World.Find("ostrel_tower")!.GetComponent<ButtonNames>()!;
        button.ThisButtonName();
        Assert.Equal("ostrel_tower", button.bName);
        // The name goes to the obscured settings as well as to the component's field, which is
        // gone once its scene is replaced.
        Assert.Equal("ostrel_tower", host.World.ObscuredSettings.GetString(SettingsKeys.ButtonName));

        host.World.Scenes.LoadScene("Other");
        Assert.Equal(("ostrel_tower", 4, 1), (DownloadOnClick.product, DownloadOnClick.noOfPairs, DownloadOnClick.textureData.Count));
        Assert.Empty(DownloadOnClick.textureData[0].textures);
        AppStatics.Reset();
    }
}
