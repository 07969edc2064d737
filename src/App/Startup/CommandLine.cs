/*
 * Turns the argument array into an AppOptions, or into null with an exit code when the run should
 * end. The options are declared and gathered under a root command, which parses the arguments;
 * hand-written checks then cover what the parser doesn't know, such as URL schemes and camera
 * forms. A refused value writes its reason to the error writer and gives exit code 2. The caller
 * has to test the result for null before using it.
 */
using System.CommandLine;
using Trailbook.ContentPipeline;

namespace Trailbook.Startup;

/// <summary>Reads the app's options; --help lists them.</summary>
public static class CommandLine
{
    /// <returns>The options, or null when the run should end at once with <paramref name="exitCode"/> (help shown or a bad option).</returns>
    /// <param name="scenes">The scenes --scene can open, for the help text (default: those of the app's content folder).</param>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, IReadOnlyList<string>? scenes = null)
    {
        var contentServer = new Option<string?>("--content-server") { Description = "Use this content server (http or https base URL) instead of the embedded one" };
        var content = new Option<string?>("--content") { Description = "Check and build this content folder (catalogue/ and products/, see docs/AUTHORING.md) and serve it from the embedded server, to preview its books" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for persistent data and the cache (default: ~/.local/share/Trailbook and ~/.cache/Trailbook)" };
        var offline = new Option<bool>("--offline") { Description = "Start with the network not reachable" };
        var debugLog = new Option<bool>("--debug-log") { Description = "Write the detailed log lines" };
        var script = new Option<string?>("--script") { Description = "Run the commands of this script file, then quit" };
        var screenshots = new Option<string?>("--screenshots") { Description = "Folder for the screenshots a script takes (default: ./screenshots)" };
        var camera = new Option<string>("--camera") { Description = "Camera: virtual, webcam[:index] or file:<video path>", DefaultValueFactory = _ => "virtual" };
        var microphone = new Option<string>("--microphone") { Description = "Microphone: system, a listed device's name, tone[:Hz], wav:<file>, silence or denied", DefaultValueFactory = _ => "system" };
        // Looked up in the raw arguments because the --scene description must be complete before
        // the root command exists to parse anything.
        var wantsHelp = args.Any(a => a is "--help" or "-h" or "-?");
        // Only a help run lists scenes. Without a list from the caller that means finding the
        // content folder, which throws when there is none, so an ordinary start skips it.
        var sceneList = wantsHelp ? ": " + string.Join(", ", scenes ?? OpenableScenes.In(ContentLocation.Find())) : "";
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the menu" + sceneList };
        var stats = new Option<bool>("--stats") { Description = "Print the frame time, memory and tracking time once a second" };
        var recordSound = new Option<string?>("--record-sound") { Description = "Write what the app plays to this WAV file instead of the sound card" };
        // An option must be in this list to be recognised, and the same object is the key that
        // reads its value below.
        var root = new RootCommand("Trailbook, the AR companion of the Ostrel visitor attraction. Making books: docs/AUTHORING.md; running the content server: docs/OPERATING.md")
        {
            contentServer, content, dataDir, offline, debugLog, script, screenshots, camera, microphone, scene, stats, recordSound,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }
            exitCode = 2;
            return null;
        }
        if (wantsHelp)
        {
            // The caller's writers are passed on so that the help text goes to them rather than
            // straight to the console.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var serverText = result.GetValue(contentServer);
        Uri? server = null;
        // The scheme test matters even after a successful parse: "localhost:8080" is an absolute
        // URI whose scheme is "localhost", and is refused here. Without the option, server stays
        // null.
        if (serverText is not null && (!Uri.TryCreate(serverText, UriKind.Absolute, out server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)))
        {
            error.WriteLine($"--content-server must be an http or https address, not '{serverText}'");
            exitCode = 2;
            return null;
        }
        // A non-null server here means both options were given; that conflict is reported ahead of
        // a missing folder.
        if (result.GetValue(content) is { } folder && (server is not null || !Directory.Exists(folder)))
        {
            error.WriteLine(server is not null
                ? "--content previews a folder on the embedded server; give it without --content-server"
                : $"--content names no folder: '{folder}'");
            exitCode = 2;
            return null;
        }
        var cameraValue = result.GetValue(camera) ?? "virtual";
        if (!IsCamera(cameraValue))
        {
            error.WriteLine($"--camera must be virtual, webcam, webcam:<index> or file:<path>, not '{cameraValue}'");
            exitCode = 2;
            return null;
        }
        exitCode = 0;
        // Paths are passed on as typed, and a script or screenshot folder that wasn't given stays
        // null. The microphone value isn't checked here; only a blank one is replaced.
        return new AppOptions
        {
            ContentServer = server,
            Content = result.GetValue(content),
            DataDir = result.GetValue(dataDir),
            Offline = result.GetValue(offline),
            DebugLog = result.GetValue(debugLog),
            Script = result.GetValue(script),
            Screenshots = result.GetValue(screenshots),
            Camera = cameraValue,
            Microphone = string.IsNullOrWhiteSpace(result.GetValue(microphone)) ? "system" : result.GetValue(microphone)!,
            Scene = result.GetValue(scene),
            Stats = result.GetValue(stats),
            RecordSound = result.GetValue(recordSound),
        };
    }

    /// <summary>
    /// Case matters. "webcam:2" passes, while "webcam:-1" and "webcam:" fail on the index; "file:"
    /// needs at least one character after it, but whether the file exists isn't tested.
    /// </summary>
    private static bool IsCamera(string value) =>
        value is "virtual" or "webcam"
        || (value.StartsWith("webcam:", StringComparison.Ordinal) && int.TryParse(value["webcam:".Length..], out var i) && i >= 0)
        || (value.StartsWith("file:", StringComparison.Ordinal) && value.Length > "file:".Length);
}
