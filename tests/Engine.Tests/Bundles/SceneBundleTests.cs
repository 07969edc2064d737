/*
 * Tests reading scene bundles, which are zip files holding a manifest, scenes and assets. Sound
 * bundles come from TestBundles or SceneBundleWriter, while Damaged assembles broken ones by hand.
 * They are written under the host's data folder and then opened, verified or loaded into its scene
 * manager. Checks happen at different moments: the structure when the file is opened, the content
 * of an entry when it is read, and component classes when a scene loads.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.Bundles;

public sealed class SceneBundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private string Folder => Path.Combine(_host.DataRoot, "bundles-under-test");

    public void Dispose() => _host.Dispose();

    /// <summary>A behaviour the app never registered: scene files inside bundles must not be able to create it.</summary>
    public sealed class Unregistered : Behaviour
    {
        public string text = "";
    }

    [Fact]
    public void The_same_content_gives_the_same_bytes_and_its_scenes_load_by_name_from_the_bundle()
    {
        var bytes = TestBundles.Make("pack", "first", "second");
        // Equal input must give equal bytes, since the bundles are recognised by the hash of the
        // whole file.
        Assert.Equal(bytes, TestBundles.Make("pack", "first", "second"));
        var path = TestBundles.WriteFile(Folder, "pack.data", bytes);

        var bundle = SceneBundle.Load(_host.World.Scenes, path);
        _host.World.Scenes.LoadScene("second");

        Assert.Equal(["scenes/first.scene.json", "scenes/second.scene.json"], bundle.GetAllScenePaths());
        Assert.Equal("second", SceneBundle.SceneNameOfPath(bundle.GetAllScenePaths()[^1]));
        Assert.Equal("second", _host.World.Find("Title")!.GetComponent<Label>()!.text);
        // A leading slash is accepted, but a path that climbs with ".." is not resolved to another
        // entry.
        Assert.Equal(TestBundles.Picture, ReadAll(bundle, "/assets/picture.png"));
        Assert.False(bundle.Exists("assets/../bundle.json"));
        // Loading the same path twice gives the bundle already loaded, not a second copy with the
        // same scene names.
        Assert.Same(bundle, SceneBundle.Load(_host.World.Scenes, path));

        // With false, the scene names disappear but objects already created from the bundle stay
        // in the world.
        bundle.Unload(unloadAllLoadedObjects: false);

        Assert.False(_host.World.Scenes.Exists("first"));
        Assert.NotNull(_host.World.Find("Title"));
    }

    public static TheoryData<string> Damages => new() { "truncated", "unlisted entry", "escaping path", "backslash path", "missing scene", "wrong length", "not a zip" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_is_refused_when_opened(string damage)
    {
        var path = TestBundles.WriteFile(Folder, "damaged.data", Damaged(damage));

        var failure = Assert.Throws<InvalidDataException>(() => SceneBundle.OpenFile(path));

        // The message starts with the file name, so a log shows which bundle was refused.
        Assert.StartsWith("damaged.data: ", failure.Message);
        // The bundle lies one folder below DataRoot, so "../evil.txt" unpacked beside it would
        // land exactly here.
        Assert.False(File.Exists(Path.Combine(_host.DataRoot, "evil.txt")));
    }

    [Fact]
    public void An_altered_file_inside_is_refused_when_read_and_its_scene_never_loads()
    {
        var files = TestBundles.Files("scene");
        var bytes = SceneBundleWriter.Write("pack", ["scene"], files);
        // Finds the picture by 64 of its own bytes, which works only because the writer stores it
        // uncompressed. If it were not found, the index of -1 would make the next line throw.
        var at = IndexOf(bytes, TestBundles.Picture.AsSpan(100, 64));
        bytes[at] ^= 0xFF;
        var path = TestBundles.WriteFile(Folder, "altered.data", bytes);

        Assert.Throws<InvalidDataException>(() => SceneBundle.Verify(path));
        // Loading still succeeds because it does not compare the content of each file; Verify does
        // that for the whole bundle, and Open for the entry it is asked for.
        var bundle = SceneBundle.Load(_host.World.Scenes, path);
        Assert.Throws<InvalidDataException>(() => bundle.Open("assets/picture.png"));
    }

    [Theory]
    [InlineData(nameof(Unregistered))]
    [InlineData("Trailbook.Engine.Tests.Bundles.SceneBundleTests+Unregistered")]
    [InlineData("System.Diagnostics.Process")]
    public async Task A_bundle_scene_can_only_create_registered_component_classes(string type)
    {
        var files = new Dictionary<string, byte[]> { [SceneManager.PathOf("evil")] = Encoding.UTF8.GetBytes(TestBundles.SceneJson("evil", type)) };
        var path = TestBundles.WriteFile(Folder, "evil.data", SceneBundleWriter.Write("evil", ["evil"], files));
        SceneBundle.Load(_host.World.Scenes, path);

        var load = _host.World.Scenes.LoadSceneAsync("evil");
        await _host.WaitUntilAsync("the scene load to finish", () => load.IsDone, TimeSpan.FromSeconds(20));

        Assert.Contains("unknown component class", load.Error);
        // Inactive objects are searched too, so a component that was created but not switched on
        // would also be noticed.
        Assert.Empty(_host.World.FindObjectsOfType<Unregistered>(includeInactive: true));
    }

    private static byte[] Damaged(string damage)
    {
        var good = TestBundles.Make("pack", "scene");
        switch (damage)
        {
            case "truncated":
                // A zip keeps its directory at the end, so half the file has none.
                return good[..(good.Length / 2)];
            case "not a zip":
                return "<html>gateway error</html>"u8.ToArray();
        }
        var files = TestBundles.Files("scene");
        // Manifest and zip are made separately so that they can disagree: "missing scene" lists a
        // scene without a file, and "wrong length" adds one byte to each length while the hashes
        // stay right.
        var manifest = new BundleManifest
        {
            Name = "pack",
            Scenes = damage == "missing scene" ? ["scene", "absent"] : ["scene"],
            Files = files.Select(f => new BundleFile(f.Key, damage == "wrong length" ? f.Value.Length + 1 : f.Value.Length, Convert.ToHexStringLower(SHA256.HashData(f.Value)))).ToList(),
        };
        // These entries go into the zip but not into the manifest. The two escaping paths differ
        // only in their separators, as a backslash also separates folders on Windows.
        var extra = damage switch
        {
            "unlisted entry" => "assets/extra.txt",
            "escaping path" => "../evil.txt",
            "backslash path" => "assets\\..\\..\\evil.txt",
            _ => null,
        };
        using var memory = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // the bytes are taken; leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest.ToJson());
            foreach (var (name, bytes) in files)
            {
                Add(zip, name, bytes);
            }
            if (extra is not null)
            {
                Add(zip, extra, "planted"u8.ToArray());
            }
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // An archive being created allows one open entry at a time, so the stream is closed before
        // the next entry is added.
        using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Reads the entry through to its end, so the comparison covers all of its content.
    /// </summary>
    private static byte[] ReadAll(SceneBundle bundle, string path)
    {
        using var stream = bundle.Open(path);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
