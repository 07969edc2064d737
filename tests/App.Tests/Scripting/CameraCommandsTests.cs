/*
 * Runs camera scripts against a virtual camera that looks at a desk with one generated page. Desk
 * builds the page's target database on disk, then a host with a tracking session that loads it;
 * Run parses a script and adds its runner to the world, so stepping the host advances the script.
 * The outcome shows in the runner's exit code, the text output, the page's status and the camera
 * image. Tests that call Desk must dispose the host and backend it returns.
 */
using Trailbook.Engine.Hosting;
using Trailbook.Scripting;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tests.Scripting;

public sealed class CameraCommandsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-camera-script-").FullName;

    private (HeadlessHost Host, CameraTrackingBackend Backend, ImageTargetBehaviour Page) Desk()
    {
        // The database is saved to the folder and released before the session below reads the
        // files back.
        using (var image = PatternPage.Create(7))
        using (var database = new TargetDatabaseBuilder().Add("page0", image, 0.21f).Build("desk"))
        {
            database.Save(_folder);
        }
        var host = new HeadlessHost();
        var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        var page = host.CreateObject("page").AddComponent<ImageTargetBehaviour>();
        // The name ties the component to the target added to the database above, so the two must
        // be equal.
        page.trackableName = "page0";
        session.LoadDatabase(Path.Combine(_folder, "desk.xml"), Path.Combine(_folder, "desk.dat"));
        return (host, backend, page);
    }

    private static ScriptRunner Run(HeadlessHost host, CameraTrackingBackend backend, string script, StringWriter output)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), [new BasicCommands([], null), new CameraCommands(backend)], new ScriptContext(host.World, host.DataRoot), output);
        host.World.AddSystem(runner);
        return runner;
    }

    [Fact]
    public async Task Camera_commands_move_the_virtual_phone_so_that_a_page_is_found_and_painted()
    {
        var (host, backend, page) = Desk();
        using (host)
        using (backend)
        {
            var output = new StringWriter();
            var runner = Run(host, backend, "camera turn 0 80 0\ncamera lay-flat page0 0.3\npaint page0 0.5 0.5 0.2 red\nframes 2\n", output);
            // Both conditions are awaited because the script's end does not by itself mean that
            // the page has been found. On a timeout the script's output becomes the failure
            // message.
            Assert.True(await host.StepUntilAsync(() => runner.ExitCode is not null && page.CurrentStatus == TrackableStatus.Tracked, TimeSpan.FromSeconds(20)), output.ToString());
            Assert.Equal(0, runner.ExitCode);

            var image = backend.CameraTexture as Engine.Rendering.Texture2D;
            // The paint went to 0.5 0.5, the middle of the page, so the middle pixel of the
            // picture is examined. A camera texture of another type gives null and lets the wait
            // time out.
            await host.WaitUntilAsync("a red camera image", () => image is not null && IsRed(image.GetPixel32(image.Width / 2, image.Height / 2)), TimeSpan.FromSeconds(5));
        }
    }

    [Theory]
    [InlineData("camera spin 1", "no camera command 'spin'")]
    [InlineData("paint page0 0.5 0.5 0.1 sky", "'sky' is not a colour")]
    public void Malformed_camera_commands_are_refused_before_the_script_runs(string line, string reason)
    {
        using var host = new HeadlessHost();
        // The refusal comes from parsing or constructing the runner: no frame is stepped, and the
        // commands need no backend.
        var error = Assert.Throws<ScriptFailure>(() => new ScriptRunner(ScriptParser.Parse(line), [new CameraCommands(null)], new ScriptContext(host.World, host.DataRoot), TextWriter.Null));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_page_fails_the_script_and_names_the_pages_there_are()
    {
        var (host, backend, _) = Desk();
        using (host)
        using (backend)
        {
            var output = new StringWriter();
            // The line is well formed, so it passes construction; the page name fails only when
            // the command runs, giving exit code 1.
            var runner = Run(host, backend, "camera look-at nowhere", output);
            await host.WaitUntilAsync("the script to end", () => runner.ExitCode is not null, TimeSpan.FromSeconds(5));
            Assert.Equal(1, runner.ExitCode);
            Assert.Contains("no page named 'nowhere' on the desk; pages: page0", output.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Loose limits allow for shading: (200, 40, 40) passes, while white fails on green and blue.
    /// </summary>
    private static bool IsRed(Engine.Rendering.Color32 c) => c.R > 150 && c.G < 90 && c.B < 90;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
