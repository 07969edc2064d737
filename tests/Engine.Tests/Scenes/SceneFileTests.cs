/*
 * Tests how a scene's JSON becomes objects and components, and how faulty, oversized or forbidden
 * content is refused. Gadget is a component with a field of each kind to be bound, and the first
 * test loads a scene that fills them and checks each value and reference. The others load bad
 * scenes and check the message of the SceneFileException. A test that uses Gadget must register it
 * with the host's scene types before loading, as classes are found by name among registered types
 * only.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes.Files;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Tests.Scenes;

/// <summary>
/// The scene below sets one mood by name and one by number, so Busy has to keep the value 1.
/// </summary>
public enum Mood
{
    Calm,
    Busy,
}

/// <summary>
/// The field names are the keys used in the JSON, so renaming one means changing the scene texts
/// too.
/// </summary>
public sealed class Gadget : Behaviour
{
    /// <summary>
    /// A plain class rather than a component; each is filled from a JSON object inside a list, with
    /// a list of its own.
    /// </summary>
    public sealed class Part
    {
        public string label = "";
        public List<int> sizes = new();
    }

    public int count;
    public float speed;
    public bool on;
    public string title = "";
    public Mood mood;
    public Mood otherMood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public string[] words = [];
    public List<Part> parts = new();
    public SceneObject? target;
    public Gadget? peer;
    public Transform? anchor;
    public string server = "";

    /// <summary>
    /// Lets the scene file set a private field. The default of -1 differs from the 9 in the file,
    /// so a field that was skipped would show.
    /// </summary>
    [SceneField]
    private int _hidden = -1;

    public int Hidden => _hidden;
}

public sealed class SceneFileTests
{
    /// <summary>
    /// Alpha refers to "b" before that object appears in the text, so references can be resolved
    /// only once all objects exist. A reference of "b" serves for an object or its transform, and
    /// "b/Gadget" names a component on it.
    /// </summary>
    private const string Scene = """
        {
          "scene": "Workshop",
          "objects": [
            { "id": "a", "name": "Alpha", "tag": "MainCamera", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Gadget", "fields": {
                  "count": 7, "speed": 2.5, "on": true, "title": "hi", "mood": "Busy", "otherMood": 1,
                  "offset": [1, 0, 0], "turn": [0, 0, 90], "tint": "#FF000080",
                  "words": ["x", "y"], "parts": [ { "label": "p", "sizes": [1, 2] } ],
                  "target": { "ref": "b" }, "peer": { "ref": "b/Gadget" }, "anchor": { "ref": "b" },
                  "server": "setting:server", "_hidden": 9 } } ],
              "children": [ { "id": "b", "name": "Beta", "active": false, "position": [0, 0, 1],
                              "components": [ { "type": "Gadget", "enabled": false } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_scene_file_binds_values_references_and_nesting()
    {
        // The scene gives the field as "setting:server", which must be replaced by this value.
        var config = new AppConfig { ["server"] = "http://127.0.0.1:1/" };
        using var host = new HeadlessHost(config: config);
        host.World.Scenes.Types.Register(typeof(Gadget));
        host.AddScene("Workshop", Scene);
        host.World.Scenes.LoadScene("Workshop");

        var alpha = host.World.Find("Alpha")!;
        var gadget = alpha.GetComponent<Gadget>()!;
        Assert.Equal(("MainCamera", 5), (alpha.Tag, alpha.Layer));
        Assert.Equal((7, 2.5f, true, "hi", Mood.Busy, Mood.Busy), (gadget.count, gadget.speed, gadget.on, gadget.title, gadget.mood, gadget.otherMood));
        // The last two digits of the colour are the alpha: hexadecimal 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), gadget.tint);
        Assert.Equal(["x", "y"], gadget.words);
        Assert.Equal([1, 2], gadget.parts.Single().sizes);
        Assert.Equal("http://127.0.0.1:1/", gadget.server);
        Assert.Equal(9, gadget.Hidden);
        // A turn of 90 degrees about Z takes the X axis to the Y axis.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, gadget.turn)) < 1e-5f);

        var beta = gadget.target!;
        Assert.Equal("Beta", beta.Name);
        Assert.Same(beta.GetComponent<Gadget>(), gadget.peer);
        Assert.Same(beta.Transform, gadget.anchor);
        Assert.Same(alpha.Transform, beta.Transform.Parent);
        Assert.False(beta.ActiveSelf);
        Assert.False(gadget.peer!.Enabled);
        // Alpha's turn of 90 degrees about Y takes beta's local (0, 0, 1) to (1, 0, 0); added to
        // alpha's (1, 2, 3) that makes (2, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(2, 2, 3), beta.Transform.Position) < 1e-5f);
        Assert.Equal(("Workshop", -1), (host.World.ActiveScene.Name, host.World.ActiveScene.BuildIndex));
    }

    /// <summary>
    /// Each case pairs a scene that has one fault with the part of the message that must name it.
    /// Where an object is to blame, its name belongs to that part.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": [ { "type": "NoSuchThing" } ] } ] }""", "object 'Bad': unknown component class \"NoSuchThing\"")]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": [ { "type": "Gadget", "fields": { "nope": 1 } } ] } ] }""", "object 'Bad': Gadget has no field named \"nope\"")]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": [ { "type": "Gadget", "fields": { "target": { "ref": "ghost" } } } ] } ] }""", "object 'Bad': no object with id \"ghost\"")]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": [ { "type": "Gadget", "fields": { "count": "many" } } ] } ] }""", "object 'Bad': field \"count\" of Gadget")]
    [InlineData("""{ "objects": [ { "name": "Bad", "wobble": 1 } ] }""", "object 'Bad': unknown key \"wobble\"")]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": [ { "type": "Gadget", "fields": { "server": "setting:missing" } } ] } ] }""", "no setting named \"missing\"")]
    [InlineData("""{ "objects": [ """, "not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "Bad", "components": 5 } ] }""", "a value of the wrong kind")]
    public void A_faulty_scene_file_is_a_clear_error_naming_file_and_object_and_the_scene_stays(string json, string expected)
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Types.Register(typeof(Gadget));
        host.AddScene("Broken", json);
        // Belongs to the scene that is open before the load. Finding it afterwards shows that a
        // failed load does not tear down the current scene.
        host.CreateObject("Survivor");
        var error = Assert.Throws<SceneFileException>(() => host.World.Scenes.LoadScene("Broken"));
        Assert.Contains("scenes/Broken.scene.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.NotNull(host.World.Find("Survivor"));
    }

    /// <summary>Scenes a small bundle can hold that would cost far more to open than any real scene.</summary>
    public static TheoryData<string, string> OversizedScenes => new()
    {
        { "9 MB", "the scene file is 9 MB, more than the 8 MB a scene may be" },
        { "100001 objects", "the scene has more than 100000 objects" },
        { "33 deep", "objects are nested more than 32 deep" },
    };

    [Theory]
    [MemberData(nameof(OversizedScenes))]
    public void A_scene_above_the_limits_is_refused_with_a_clear_text(string scene, string expected)
    {
        using var host = new HeadlessHost();
        // Each text goes just past one limit. The name is 9 << 20 characters, or 9 MB, and the
        // list holds one object more than 100000. The last text wraps one object in 32 others,
        // which makes 33 levels; each of the 32 brackets is replaced by the pair that closes a
        // children list and its object, and the end closes the outer list and the file.
        host.AddScene("Huge", scene switch
        {
            "9 MB" => $$"""{ "objects": [ { "name": "{{new string('x', 9 << 20)}}" } ] }""",
            "100001 objects" => $$"""{ "objects": [ {{string.Join(", ", Enumerable.Repeat("""{ "name": "o" }""", 100_001))}} ] }""",
            _ => """{ "objects": [ """ + string.Concat(Enumerable.Repeat("""{ "name": "o", "children": [ """, 32)) + """{ "name": "o" }""" + new string(']', 32).Replace("]", " ] }") + " ] }",
        });

        var error = Assert.Throws<SceneFileException>(() => host.World.Scenes.LoadScene("Huge"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Types_outside_the_registered_assemblies_are_never_instantiated()
    {
        // Nothing is registered here, so "Process", also the name of a .NET class that starts
        // programs, has to be refused like any unknown name.
        using var host = new HeadlessHost();
        host.AddScene("Sneaky", """{ "objects": [ { "name": "X", "components": [ { "type": "Process" } ] } ] }""");
        var error = Assert.Throws<SceneFileException>(() => host.World.Scenes.LoadScene("Sneaky"));
        Assert.Contains("unknown component class", error.Message, StringComparison.Ordinal);
    }
}
