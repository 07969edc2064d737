/*
 * Drives the scene manager through a headless host to pin down how scenes are replaced, in
 * blocking and background loads, and what outlives them. Each test builds a fresh host whose
 * scenes are JSON text, loads by name or build index, and steps frames so that background loads
 * can advance. Generated scenes carry Survivor behaviours, which log their waking and destruction
 * in a static list. That list is shared by the whole process, so the class joins a collection kept
 * out of parallel runs, and the test that reads the list clears it first.
 */
using System.Text;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.UI;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Scenes;

public sealed class Survivor : Behaviour
{
    /// <summary>
    /// Set to 42 between two loads; a load that reset statics would bring it back to 0.
    /// </summary>
    public static int carried;
    public static readonly List<string> Events = new();

    protected override void Awake() => Events.Add($"awake {Name}");

    protected override void OnDestroy() => Events.Add($"destroy {Name}");
}

[Collection(nameof(StaticsCollection))]
public sealed class SceneManagerTests
{
    /// <summary>
    /// Numbers the objects from 0, so SceneWith(2, "first") holds first0 and first1. The comma goes
    /// before each object but the first, which keeps the JSON valid for any count, zero included.
    /// </summary>
    private static string SceneWith(int objects, string prefix = "o")
    {
        var json = new StringBuilder("""{ "objects": [""");
        for (var i = 0; i < objects; i++)
        {
            json.Append(i == 0 ? "" : ",").Append($$"""{ "name": "{{prefix}}{{i}}", "components": [ { "type": "Survivor" } ] }""");
        }
        return json.Append("] }").ToString();
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(Survivor));
        // The comment line takes no index: First is 0 and Second is 1, which the tests rely on
        // when they load by number or read BuildIndex.
        host.World.Scenes.BuildList = BuildList.Parse("First\n# comment\nSecond\n");
        host.AddScene("First", SceneWith(2, "first"));
        // Six thousand objects make the load long enough to be caught part-way; the held-load test
        // needs a reading between 0.3 and 0.89.
        host.AddScene("Second", SceneWith(6000, "second"));
        return host;
    }

    [Fact]
    public void An_async_load_with_activation_held_stays_at_0_9_until_allowed()
    {
        using var host = Host();
        host.World.Scenes.LoadScene("First");
        var load = host.World.Scenes.LoadSceneAsync("Second");
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        // The file is parsed on a worker; a busy machine may take a while, so wait by the clock, not by frames.
        Waiting.Until("the held load to reach 0.9", () => load.Progress >= 0.9f, () =>
        {
            host.Step();
            seen.Add(load.Progress);
        });
        Assert.Equal(0.9f, load.Progress, 4);
        Assert.Contains(seen, p => p is > 0.3f and < 0.89f);
        // Equality with its own sorted copy shows that progress never went backwards.
        Assert.Equal(seen.Order().ToList(), seen);
        // Ten more frames tell a load that is held from one that is merely slow, and the old scene
        // must still be whole meanwhile.
        host.Step(10);
        Assert.Equal(0.9f, load.Progress, 4);
        Assert.False(load.IsDone);
        Assert.Equal("First", host.World.ActiveScene.Name);
        Assert.NotNull(host.World.Find("first0"));

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(("Second", 1), (host.World.ActiveScene.Name, host.World.ActiveScene.BuildIndex));
        Assert.Null(host.World.Find("first0"));
        Assert.NotNull(host.World.Find("second5999"));
    }

    [Fact]
    public void Every_load_replaces_the_scene_and_process_wide_statics_survive()
    {
        using var host = Host();
        lock (Survivor.Events)
        {
            Survivor.Events.Clear();
            Survivor.carried = 0;
            // LoadScene has done its work when it returns: no frame is stepped in this test, yet
            // the log is complete. Its order shows the old objects destroyed before the new one
            // wakes.
            host.World.Scenes.LoadScene(0);
            Survivor.carried = 42;
            host.AddScene("Small", SceneWith(1, "small"));
            host.World.Scenes.LoadScene("Small");
            Assert.Equal(["awake first0", "awake first1", "destroy first0", "destroy first1", "awake small0"], Survivor.Events);
            Assert.Equal(42, Survivor.carried);
            Assert.Single(host.World.ActiveScene.RootObjects);
        }
    }

    [Fact]
    public void A_missing_scene_fails_the_load_with_a_reason_and_keeps_the_current_scene()
    {
        using var host = Host();
        host.World.Scenes.LoadScene("First");
        var load = host.World.Scenes.LoadSceneAsync("Nowhere");
        host.Step();
        // IsDone is true for a failed load too, so a caller has to look at Error to tell the two
        // apart.
        Assert.True(load.IsDone);
        Assert.Equal("no scene named \"Nowhere\"", load.Error);
        Assert.Equal("First", host.World.ActiveScene.Name);
        Assert.Contains(host.Log, e => e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_background_load_reads_the_pictures_its_scene_names_off_the_main_thread_and_a_broken_one_still_fails_it()
    {
        using var host = Host();
        var main = Environment.CurrentManagedThreadId;
        var readOn = new List<int>();
        // Stands in for picture decoding and notes the thread of each read. The list is locked
        // because reads may come from worker threads.
        host.World.Scenes.Assets.AddLoader(typeof(Texture2D), (_, path) =>
        {
            lock (readOn)
            {
                readOn.Add(Environment.CurrentManagedThreadId);
            }
            return path.Contains("broken", StringComparison.Ordinal) ? throw new InvalidDataException("not a picture") : new Texture2D(1, 1);
        });
        // The text is no picture, which does not matter: the loader above goes by the path alone.
        host.Scenes.Add("pic.png", "x");
        host.Scenes.Add("broken.png", "x");
        const string Picture = """{ "objects": [ { "name": "Picture", "components": [ { "type": "RawImage", "fields": { "texture": { "asset": "pic.png" } } } ] } ] }""";
        host.AddScene("Picture", Picture);
        host.AddScene("Broken", Picture.Replace("pic.png", "broken.png", StringComparison.Ordinal));

        // Frames are stepped on this thread alone, so that it stands for the main thread throughout.
        var load = host.World.Scenes.LoadSceneAsync("Picture");
        Waiting.Until("the picture scene to load", () => load.IsDone, () => host.Step());
        Assert.Null(load.Error);
        Assert.DoesNotContain(main, readOn);
        Assert.NotNull(host.World.Find("Picture")!.GetComponent<RawImage>()!.texture);

        var broken = host.World.Scenes.LoadSceneAsync("Broken");
        Waiting.Until("the broken scene's load to end", () => broken.IsDone, () => host.Step());
        // The loader's exception message has to come through in Error, and the scene loaded before
        // stays active.
        Assert.Contains("not a picture", broken.Error, StringComparison.Ordinal);
        Assert.Equal("Picture", host.World.ActiveScene.Name);
    }
}
