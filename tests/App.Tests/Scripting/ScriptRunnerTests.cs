/*
 * Runs small scripts against a headless host and checks what they do to input, files, scenes and
 * exit codes. Install parses a script, hands it to a ScriptRunner and adds that to the world, so
 * the script advances only as the host steps. InputLog then records the input a behaviour sees in
 * each frame. A finished script leaves exit code 0, a failed expectation leaves 1 with a reason in
 * the output, and a malformed script throws ScriptFailure during Install.
 */
using System.Numerics;
using Trailbook.Behaviours.Matching;
using Trailbook.Engine;
using Trailbook.Engine.Gui;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Scripting;
using Trailbook.TestSupport;

namespace Trailbook.Tests.Scripting;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// DragHandeler.itemBeingDragged is static.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The order of the checks in Update is the order of entries within a frame, so a key's first
    /// frame gives "w down" and then "w held". Reordering them breaks the expected lists.
    /// </summary>
    public sealed class InputLog : Behaviour
    {
        public readonly List<string> seen = new();

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                seen.Add($"down {Input.MousePosition.X},{Input.MousePosition.Y}");
            }
            if (Input.GetMouseButtonUp(0))
            {
                seen.Add("up");
            }
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                seen.Add("escape");
            }
            if (Input.GetKeyDown(KeyCode.W))
            {
                seen.Add("w down");
            }
            if (Input.GetKey(KeyCode.W))
            {
                seen.Add("w held");
            }
            if (Input.MouseScrollDelta.Y != 0)
            {
                seen.Add($"wheel {Input.MouseScrollDelta.Y}");
            }
        }
    }

    public sealed class GuiGreeting : Behaviour
    {
        protected override void OnGUI() => ImmediateGui.Of(World).Label(new RectF(10, 10, 200, 24), "Hello from the GUI");
    }

    /// <summary>
    /// Reports the fixed point only while an object of that name exists in the world. The out value
    /// is set even when the answer is false, so callers must go by the result.
    /// </summary>
    private sealed class FixedLocator(string name, Vector2 point) : IObjectLocator
    {
        public bool TryLocate(World world, string objectName, out Vector2 screenPoint)
        {
            screenPoint = point;
            return objectName == name && world.Find(name) is not null;
        }
    }

    /// <summary>
    /// A bad script throws here, before the runner joins the world. Capture is null, so a script
    /// that really takes screenshots needs its own BasicCommands, as the screenshot test builds.
    /// </summary>
    private static (ScriptRunner Runner, StringWriter Output) Install(HeadlessHost host, string script, params IObjectLocator[] locators)
    {
        var output = new StringWriter();
        // Half a second keeps failing expectations quick. The value also appears in the "within
        // 0.5 s" message that a test compares.
        var timeouts = new ScriptTimeouts(Text: 0.5, Scene: 0.5, Click: 0.5);
        IScriptCommandSet[] sets = [new BasicCommands(locators, null, timeouts), new PointerCommands(locators, timeouts)];
        var runner = new ScriptRunner(ScriptParser.Parse(script), sets, new ScriptContext(host.World, host.DataRoot), output);
        host.World.AddSystem(runner);
        return (runner, output);
    }

    [Fact]
    public void Taps_clicks_keys_and_waits_run_in_order_and_a_finished_script_exits_with_0()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var log = host.CreateObject("log").AddComponent<InputLog>();
        var (runner, _) = Install(host, """
            # a comment line
            tap 10 20
            click Go   # trailing comment
            key escape
            key W 0.3
            wait 0.5
            frames 2
            """, new FixedLocator("Go", new Vector2(100, 200)));
        // Created after the script is installed: the name has to be resolved when the click runs,
        // not when the script is read.
        host.CreateObject("Go");

        Assert.True(host.StepUntil(() => runner.ExitCode is not null, 100));
        Assert.Equal(0, runner.ExitCode);
        Assert.True(host.World.QuitRequested);
        // Tap counts y from the top and Input from the bottom, so 20 becomes 960 - 20 = 940; the
        // locator's point is already in Input's terms and stays 200. Holding W for 0.3 s at 0.1 s
        // a frame gives three held frames, the first of them also the "down" frame.
        Assert.Equal(["down 10,940", "up", "down 100,200", "up", "escape", "w down", "w held", "w held", "w held"], log.seen);
    }

    [Fact]
    public void A_failed_expectation_says_why_and_exits_with_1()
    {
        using var host = new HeadlessHost();
        var label = host.CreateObject("Status").AddComponent<Label>();
        label.text = "Please Wait";
        var (runner, output) = Install(host, "expect-text Please Wait\nexpect-scene Menu0\n");
        Waiting.Until("the script to end", () => runner.ExitCode is not null, () => host.Step());
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("script failed at line 2: expect-scene Menu0: scene 'Menu0' was not active within 0.5 s", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_with_a_count_takes_that_many_frames_in_a_row()
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();
        // Stands in for the window's capture: the file holds the number of the frame it was asked in.
        var basic = new BasicCommands([], (world, path) => File.WriteAllText(path, world.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var runner = new ScriptRunner(ScriptParser.Parse("screenshot strip 3\nscreenshot single\n"), [basic], new ScriptContext(host.World, host.DataRoot), output);
        host.World.AddSystem(runner);
        // The bound of 20 steps ends the loop if the script never finishes; the exit code is then
        // still null and the next assertion fails.
        for (var i = 0; i < 20 && runner.ExitCode is null; i++)
        {
            host.Step();
        }

        Assert.Equal(0, runner.ExitCode);
        var frames = new[] { "strip-01", "strip-02", "strip-03" }.Select(n => long.Parse(File.ReadAllText(Path.Combine(host.DataRoot, n + ".png")), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Each file holds its frame number, so a skipped or doubled frame would break the run n, n
        // + 1, n + 2.
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        Assert.True(File.Exists(Path.Combine(host.DataRoot, "single.png")));
        // A count adds a two-digit suffix starting at 01 and stops at the count, while a
        // screenshot without one keeps its plain name.
        Assert.False(File.Exists(Path.Combine(host.DataRoot, "strip-04.png")));
    }

    [Theory]
    [InlineData("jump 3", "line 1: jump 3: unknown command")]
    [InlineData("wait soon", "line 1: wait soon: 'soon' is not a number")]
    [InlineData("\nkey Hyper", "line 2: key Hyper: no key named 'Hyper'")]
    [InlineData("screenshot ../x", "line 1: screenshot ../x: '../x' is not a plain file name")]
    [InlineData("screenshot strip 0", "line 1: screenshot strip 0: screenshot strip needs a count of at least 1, not 0")]
    [InlineData("drag Roof", "line 1: drag Roof: drag needs where to start and where to end")]
    [InlineData("drag a b sideways", "line 1: drag a b sideways: 'sideways' is neither a button (left, right, middle) nor alt")]
    public void A_bad_script_is_refused_before_it_runs(string script, string message)
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<ScriptFailure>(() => Install(host, script));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_drag_carries_a_card_into_its_slot_the_wheel_turns_and_log_lines_and_GUI_texts_are_awaited()
    {
        using var host = new HeadlessHost();
        // The scene below names its components by type, so the assembly holding Slot and
        // DragHandeler is registered before the scene loads.
        host.World.Scenes.Types.Register(typeof(Slot).Assembly);
        host.AddScene("lesson", """
            { "objects": [
              { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
              { "name": "Roof", "parent": "canvas", "rect": { "anchor": "center", "pos": [0, -200], "size": [100, 60] },
                "components": [ { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "DragHandeler" } ] },
              { "id": "slot", "name": "Roof", "parent": "canvas", "rect": { "anchor": "center", "pos": [0, 200], "size": [120, 80] },
                "components": [ { "type": "Image" }, { "type": "Slot" } ] }
            ] }
            """);
        host.World.Scenes.LoadScene("lesson");
        var log = host.CreateObject("log").AddComponent<InputLog>();
        host.CreateObject("gui").AddComponent<GuiGreeting>();
        // Logged before the script starts, so expect-log has to accept lines that are already
        // there.
        host.World.Log.Info("lesson ready");
        // The card's centre is 480 - 200 = 280 from the bottom. The target 270,280 is counted from
        // the top, which is 960 - 280 = 680 from the bottom, the slot's centre at 480 + 200.
        var (runner, output) = Install(host, """
            frames 1
            drag Roof 270,280
            scroll -2
            expect-log lesson ready
            expect-text Hello from the GUI
            """, new UiElementLocator());

        Assert.True(host.StepUntil(() => runner.ExitCode is not null, 200), output.ToString());
        Assert.Equal(0, runner.ExitCode);
        // Card and slot share the name Roof, so the card is found by its component. Its parent was
        // Canvas at first; a parent named Roof proves the drop.
        var card = host.World.ActiveScene.AllObjects().First(o => o.GetComponent<DragHandeler>() is not null);
        Assert.Equal("Roof", card.Transform.Parent!.SceneObject.Name);
        Assert.Null(DragHandeler.itemBeingDragged);
        Assert.Equal(["down 270,280", "up", "wheel -2"], log.seen);
    }

    /// <summary>
    /// In these rows a hash directly followed by colour digits stays in the command, while a hash
    /// followed by a space starts a comment. A line holding only a comment yields no command, hence
    /// the nulls.
    /// </summary>
    [Theory]
    [InlineData("paint page 0.5 0.5 0.1 #2A9D8F", "paint", "page 0.5 0.5 0.1 #2A9D8F")]
    [InlineData("paint page 0.5 0.5 0.1 #2A9D8F # the tower's teal", "paint", "page 0.5 0.5 0.1 #2A9D8F")]
    [InlineData("  # only a note", null, null)]
    public void Colour_words_survive_the_comment_rule(string line, string? name, string? rest)
    {
        var command = ScriptParser.Parse(line).SingleOrDefault();
        Assert.Equal(name, command?.Name);
        Assert.Equal(rest, command?.Rest);
    }
}
