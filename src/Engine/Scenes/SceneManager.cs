using System.Diagnostics;
using System.Text.Json;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes.Files;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// Loads scenes by name or build index from the content sources (the app's content and loaded
/// bundles). Every load replaces the current scene; process-wide statics are untouched.
/// </summary>
public sealed class SceneManager : IMotionSource
{
    public const string SceneFolder = "scenes";
    public const string SceneExtension = ".scene.json";

    private readonly World _world;
    private readonly List<IContentSource> _sources = new();
    private readonly List<PendingLoad> _loads = new();

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("", -1) { IsLoaded = true };
        Types.Register(typeof(SceneManager).Assembly);
    }

    public ComponentRegistry Types { get; } = new();

    internal SceneCodeWarmup CodeWarmup { get; } = new();

    public AssetDatabase Assets { get; } = new();

    public BuildList BuildList { get; set; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>True while a scene loads in the background (its progress moves on screen).</summary>
    public bool IsMoving => _loads.Count > 0;

    public LoadPriority BackgroundLoadingPriority { get; set; } = LoadPriority.Normal;

    /// <summary>Handlers for extra object keys in scene files, such as "rect".</summary>
    public Dictionary<string, Action<SceneObject, JsonElement, BindContext>> ObjectExtensions { get; } = new(StringComparer.Ordinal);

    /// <summary>Raised after a new scene's objects are awake and enabled, before their first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once an asynchronously loaded scene's objects are all built, still asleep, before it is activated.</summary>
    public event Action<Scene>? SceneBuilt;

    /// <summary>Raised before the current scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    public IReadOnlyList<IContentSource> Sources => _sources;

    /// <summary>Adds a place to find scenes; later sources are searched first, so a bundle can hold a product's scene.</summary>
    public void AddSource(IContentSource source) => _sources.Add(source);

    /// <summary>Removes a place to find scenes; with <paramref name="forgetAssets"/> false the assets already loaded from it stay in use.</summary>
    public void RemoveSource(IContentSource source, bool forgetAssets = true)
    {
        // Queued loads hold their own reference to the source, so removing it here does not cancel
        // them.
        _sources.Remove(source);
        if (forgetAssets)
        {
            Assets.Forget(source);
        }
    }

    public bool Exists(string name) => FindSource(name) is not null;

    /// <summary>
    /// PathOf("intro") gives "scenes/intro.scene.json".
    /// </summary>
    public static string PathOf(string sceneName) => $"{SceneFolder}/{sceneName}{SceneExtension}";

    public void LoadScene(int buildIndex) => LoadScene(BuildList.NameAt(buildIndex));

    /// <summary>Loads at once: the current scene is gone and the new one awake when this returns.</summary>
    public void LoadScene(string name)
    {
        var source = FindSource(name) ?? throw new SceneFileException(PathOf(name), null, $"no scene named \"{name}\"");
        var origin = $"{source.Description}: {PathOf(name)}";
        using var document = SceneDocument.Read(source, PathOf(name), origin, ObjectExtensions.Keys.ToHashSet());
        var scene = new Scene(name, BuildList.IndexOf(name));
        var builder = new SceneBuilder(_world, document, scene, source);
        try
        {
            builder.Step(int.MaxValue);
        }
        catch
        {
            builder.Discard();
            throw;
        }
        Activate(scene, builder.Objects);
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(BuildList.NameAt(buildIndex));

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        var source = FindSource(name);
        if (source is null)
        {
            Fail(operation, $"no scene named \"{name}\"");
            return operation;
        }
        var path = PathOf(name);
        var origin = $"{source.Description}: {path}";
        var extensionKeys = ObjectExtensions.Keys.ToHashSet();
        var progress = new ReadProgress();
        var parse = Task.Run(() =>
        {
            var document = SceneDocument.Read(source, path, origin, extensionKeys, progress.Report);
            Assets.Prefetch(source, SceneAssets.Named(document));
            return document;
        });
        _loads.Add(new PendingLoad(operation, source, progress, parse));
        return operation;
    }

    /// <summary>The loop's scene-load moment: read progress, build a slice of objects, activate when allowed.</summary>
    internal void AdvanceLoads()
    {
        // Iterates over a copy because finished and failed loads leave _loads during the loop, and
        // scene handlers may queue new ones; those wait for the next call.
        foreach (var load in _loads.ToArray())
        {
            try
            {
                Advance(load);
            }
            catch (Exception e) when (e is SceneFileException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                load.Builder?.Discard();
                load.Document?.Dispose();
                _loads.Remove(load);
                Fail(load.Operation, e.Message);
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var load in _loads)
        {
            load.Document?.Dispose();
        }
        _loads.Clear();
        // ActiveScene goes on pointing at the unloaded scene, with IsLoaded false.
        Unload(ActiveScene);
    }

    private void Advance(PendingLoad load)
    {
        var operation = load.Operation;
        if (load.Builder is null)
        {
            if (!load.Parse.IsCompleted)
            {
                operation.Progress = ReadShare * load.Progress.Fraction;
                return;
            }
            if (load.Parse.IsFaulted)
            {
                throw load.Parse.Exception!.GetBaseException();
            }
            load.Document = CompletedTask.Result(load.Parse);
            load.Scene = new Scene(operation.SceneName, BuildList.IndexOf(operation.SceneName));
            load.Builder = new SceneBuilder(_world, load.Document, load.Scene, load.Source);
        }
        if (!load.Builder.IsComplete)
        {
            load.Builder.Step(BudgetPerFrame);
            if (load.Builder.IsComplete)
            {
                load.Code = CodeWarmup.Add(load.Scene!, _world.SystemAndServiceTypes());
                load.BuiltAt = Stopwatch.GetTimestamp();
                SceneBuilt?.Invoke(load.Scene!);
            }
        }
        operation.Progress = ReadShare + (ActivationThreshold - ReadShare) * load.Builder.Progress;
        if (!load.Builder.IsComplete || !operation.AllowSceneActivation || WaitsForCode(load))
        {
            return;
        }
        _loads.Remove(load);
        load.Document!.Dispose();
        Activate(load.Scene!, load.Builder.Objects);
        // Activation comes after this frame's starts and before its render: the scene's starts run now, so that
        // nothing their Start hides or sets up is drawn as built for a frame.
        _world.Lifecycle.RunStarts(load.Scene!);
        operation.Progress = 1f;
        operation.Complete();
    }

    private static readonly TimeSpan MaxCodeWait = TimeSpan.FromSeconds(1 / 3.0);

    private bool WaitsForCode(PendingLoad load) =>
        _world.Options.WaitForSceneCode && load.Code is { IsCompleted: false } && Stopwatch.GetElapsedTime(load.BuiltAt) < MaxCodeWait;

    private const float ReadShare = 0.3f;
    private const float ActivationThreshold = 0.9f;

    /// <summary>
    /// Read at each step, so a changed priority takes effect on loads already running.
    /// </summary>
    private int BudgetPerFrame => BackgroundLoadingPriority switch
    {
        LoadPriority.Low => 150,
        LoadPriority.BelowNormal => 600,
        LoadPriority.Normal => 2500,
        _ => 20000,
    };

    /// <summary>
    /// ActiveScene and IsLoaded are set before Wake, so waking objects already see their own scene
    /// as the active one.
    /// </summary>
    private void Activate(Scene scene, IReadOnlyList<SceneObject> objects)
    {
        Unload(ActiveScene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        _world.Lifecycle.Wake(objects);
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        SceneUnloading?.Invoke(scene);
        foreach (var root in scene.RootObjects)
        {
            _world.DestroyImmediate(root);
        }
        // Cleared last, so SceneUnloading handlers still see the scene as loaded.
        scene.IsLoaded = false;
    }

    private void Fail(SceneLoadOperation operation, string reason)
    {
        // Error is set before Complete, so that code reacting to completion can tell failure from
        // success.
        operation.Error = reason;
        _world.Log.Error($"Scene '{operation.SceneName}' couldn't be loaded: {reason}");
        operation.Complete();
    }

    private IContentSource? FindSource(string name)
    {
        var path = PathOf(name);
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].Exists(path))
            {
                return _sources[i];
            }
        }
        return null;
    }

    private sealed class PendingLoad(SceneLoadOperation operation, IContentSource source, ReadProgress progress, Task<SceneDocument> parse)
    {
        public SceneLoadOperation Operation { get; } = operation;
        public IContentSource Source { get; } = source;
        public ReadProgress Progress { get; } = progress;
        public Task<SceneDocument> Parse { get; } = parse;
        public SceneDocument? Document { get; set; }
        public Scene? Scene { get; set; }
        public SceneBuilder? Builder { get; set; }
        public Task? Code { get; set; }
        public long BuiltAt { get; set; }
    }
}
