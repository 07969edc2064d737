/*
 * Turns the parsed options into a running app and a process exit code. RunAsync works in a fixed
 * order: it checks the display, settles folders and settings, starts or adopts a content server,
 * prepares the content, then builds the world and attaches services, tracking, frame systems,
 * window and sound before loading a scene and entering the loop. The server's address is written
 * into the settings before the world is constructed from them. AddFrameSystems and Script register
 * what runs each frame and hand back the script runner, whose ExitCode becomes the result. The
 * using declarations unwind in reverse, so the window goes before the world, and the world before
 * the server.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.ContentPipeline;
using Trailbook.Desktop.Windowing;
using Trailbook.Desktop;
using Trailbook.Desktop.Device;
using Trailbook.Engine;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Content;
using Trailbook.Engine.Device;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;
using Trailbook.Scripting;
using Trailbook.Systems;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Startup;

/// <summary>
/// Puts the app together: the embedded content server with the sample content (unless another
/// server is given), the deployment settings, the world with its services and AR session, the
/// window, an optional script, and the first scene of the build.
/// </summary>
public static class AppRunner
{
    private static string NoDisplayMessage(string problem) => $"Trailbook can't start: {problem} (run it on a desktop, or under xvfb-run)";

    public static async Task<int> RunAsync(AppOptions options, TextWriter output, TextWriter error)
    {
        // Checked before any folder is created or server started, so a machine without a display
        // leaves with 1 and nothing to undo.
        if (DesktopWindow.DisplayProblem is { } problem)
        {
            error.WriteLine(NoDisplayMessage(problem));
            return 1;
        }
        Desktop.Audio.AlsaMessages.Silence();
        OpenCvLogging.SilenceUnlessAsked();
        var contentDir = ContentLocation.Find();
        var folders = options.DataDir is { } dataDir ? AppFolders.Under(Path.GetFullPath(dataDir)) : AppFolders.FromEnvironment();
        var config = DeploymentSettings.Read(Path.Combine(contentDir, "settings.json"));
        var served = Path.Combine(folders.TemporaryCache, "published");
        // Does nothing when the folder exists; it has to be there before the server is started on
        // it.
        Directory.CreateDirectory(served);

        // Started while its folder may still be unfilled, because Prepare below needs the base
        // address. It stays null when another server is given, which await using accepts.
        await using var server = options.ContentServer is null
            ? EmbeddedServer.Start(served, Path.Combine(folders.TemporaryCache, "uploads"), Path.Combine(folders.TemporaryCache, "server-port"), error)
            : null;
        // A null server means ContentServer was given, which is why the null-forgiving mark holds.
        var baseUrl = server?.BaseAddress.ToString() ?? options.ContentServer!.ToString();
        var build = EmbeddedContent.Prepare(options.Content, contentDir, served, Path.Combine(folders.TemporaryCache, "app-content"), baseUrl, output, error);
        if (build is null)
        {
            return 1;
        }
        output.WriteLine(server is null
            ? $"Content server: {baseUrl}"
            : $"Content server (embedded, {(options.Content is { } previewed ? "previewing " + Path.GetFullPath(previewed) : "sample content")}): {baseUrl}");

        // Replaces whatever settings.json held under these names.
        config[SettingNames.GlobalUrl] = baseUrl;
        config[SettingNames.SharingUrl] = baseUrl;
        // Joined without a separator, so it relies on baseUrl ending in a slash, which Uri
        // supplies when the address is only a host and port.
        config[SettingNames.ProbeUrl] = baseUrl + "data/data.xml";
        config[AssetBundleSceneLoader.WallPanelFolderSetting] = build.WallPanelFolder;
        if (options.Offline)
        {
            config[WebService.NetworkSetting] = "offline";
        }

        using var world = new World(new WorldOptions { Folders = folders, DebugLog = options.DebugLog, Config = config, WaitForSceneCode = true });
        // Info entries go to output and entries of the other levels to error.
        Action<Engine.Core.LogEntry> console = entry => (entry.Level == Engine.Core.LogLevel.Info ? output : error).WriteLine($"[{entry.Level}] {entry.Message}");
        // The stores report what they found while the world was made, before anything could listen.
        foreach (var entry in world.Log.Entries)
        {
            console(entry);
        }
        world.Log.Written += console;
        AppTypes.Register(world);
        world.Scenes.AddSource(new FolderContentSource(build.BuiltInFolder));
        world.Scenes.AddSource(new FolderContentSource(contentDir));
        world.Scenes.BuildList = BuildList.Parse(File.ReadAllText(Path.Combine(contentDir, "buildlist.txt")));
        world.AddService(LocalisationTable.Parse(File.ReadAllText(Path.Combine(contentDir, "localisation", "English.json")), "English"));
        world.AddService<IBrowser>(new SystemBrowser(world.Log) { Failed = text => Toast(world, text) });
        world.AddService<IShareSheet>(new DesktopShareSheet(world.Log) { Failed = text => Toast(world, text) });
        world.AddService(new Analytics());

        using var pageArt = new PrintedPageArt(new PageArt([.. options.Content is { } authored ? [Path.GetFullPath(authored)] : Array.Empty<string>(), contentDir]).Find);
        // Declared after pageArt because it calls pageArt.Find; reverse disposal then ends the
        // backend first, while the art it draws on still exists.
        using var backend = new CameraTrackingBackend(CameraChoice.Parse(options.Camera)) { PrintedPages = pageArt.Find, MaxLoadedPixels = ProductTargets.MaxLoadedPixels(config) };
        var runner = AddFrameSystems(world, backend, options, output);
        ProductTargets.Attach(world);
        // Has to be subscribed before LoadScene below, or the first scene could load unnoticed.
        world.Scenes.SceneLoaded += FirstSceneHook(world);

        // A scripted visit runs unattended, often beside others on one display: losing the focus must not pause it.
        using var desktop = new DesktopHost(world, new DesktopOptions { ContentRoot = contentDir, PauseWhenInactive = options.Script is null });
        if (options.RecordSound is { } recording)
        {
            Engine.Audio.AudioMixer.Of(world).UseDevice(new Desktop.Audio.WavRecordingDevice(recording));
        }
        else
        {
            Desktop.Audio.SdlAudioDevice.Install(world);
        }
        Desktop.Video.OpenCvVideoDecoders.Install(world);
        var microphone = Microphone.Of(world);
        microphone.AddBackend(Desktop.Audio.SdlMicrophones.Open(world.Log));
        microphone.Choose(options.Microphone);
        output.WriteLine($"Microphone: {microphone.ChosenDevice}");
        // Comes after the systems, hooks and devices are attached. NameAt(0) is evaluated only
        // when no scene was named, and needs the BuildList assigned above.
        world.Scenes.LoadScene(options.Scene ?? world.Scenes.BuildList.NameAt(0));
        desktop.Run();
        // Without a script the result is 0, as it is when the loop ends while ExitCode is still
        // null; a failed command gives 1.
        return runner?.ExitCode ?? 0;
    }

    /// <summary>The app's frame systems beside the engine's and the window's: the AR session, the virtual phone's
    /// controls and its brush badge, and when asked for the frame statistics and the script, which is returned.</summary>
    public static ScriptRunner? AddFrameSystems(World world, CameraTrackingBackend backend, AppOptions options, TextWriter output)
    {
        ArSession.Install(world, backend);
        // The same instance is registered as a system and given to BrushIndicator; a second one
        // would leave the badge following controls that no frame updates.
        var controls = new VirtualCameraControls(backend);
        world.AddSystem(controls);
        world.AddSystem(new BrushIndicator(controls));
        if (options.Stats)
        {
            world.AddSystem(new StatsReporter(output, backend));
        }
        return options.Script is null ? null : Script(options, world, backend, output);
    }

    /// <summary>A short text over the scene, as the phone's toast shows it.</summary>
    private static void Toast(World world, string text) =>
        (world.FindObjectsOfType<Voice.ShowToast>().FirstOrDefault() ?? world.CreateObject("Toasts").AddComponent<Voice.ShowToast>()).MyShowToastMethod(text);

    /// <summary>
    /// SceneLoaded can fire for later scenes too, so the returned handler keeps its own flag and
    /// acts on the first call alone. Each call of this method makes a fresh flag.
    /// </summary>
    private static Action<Engine.Objects.Scene> FirstSceneHook(World world)
    {
        var done = false;
        return _ =>
        {
            if (!done)
            {
                // Set before the call, so a scene load raised from inside it, or an exception,
                // can't run it a second time.
                done = true;
                GooglePlayDataCollectionFix.OnFirstSceneLoaded(world);
            }
        };
    }

    private static ScriptRunner Script(AppOptions options, World world, CameraTrackingBackend backend, TextWriter output)
    {
        var commands = ScriptParser.Parse(File.ReadAllText(options.Script!));
        var screenshots = Path.GetFullPath(options.Screenshots ?? "screenshots");
        // Order matters: a drag takes the first locator that finds the name, so a UI element wins
        // over a collider of the same name.
        IObjectLocator[] locators = [new UiElementLocator(), new ColliderLocator()];
        var sets = new IScriptCommandSet[]
        {
            new BasicCommands(locators, (w, path) => GraphicsDevice.Of(w).CaptureScreenshot(path)),
            new PointerCommands(locators),
            new CameraCommands(backend),
            new TextCommands(),
            new TexelCommands(),
        };
        // The constructor makes a step for each command, so a malformed line throws ScriptFailure
        // here, before the window opens or a scene loads. The sets are asked in array order and
        // the first step wins; a word they all decline is refused as unknown.
        var runner = new ScriptRunner(commands, sets, new ScriptContext(world, screenshots), output);
        world.AddSystem(runner);
        // Registered a second time as a motion source: IsMoving stays true until ExitCode is set,
        // so frames keep coming for steps that count them, such as a drag, even over a still
        // scene.
        world.Pacing.Add(runner);
        return runner;
    }
}
