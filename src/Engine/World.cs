using System.Diagnostics;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;

namespace Trailbook.Engine;

/// <summary>
/// Owns one running app: the frame loop, clock, input, screen, stores, scene manager and the
/// backends plugged in as frame systems. Nothing in the engine keeps global mutable state.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<IFrameSystem>[] _systems = Enum.GetValues<FrameSlot>().Select(_ => new List<IFrameSystem>()).ToArray();
    // What each slot runs, copied again only after its list changed, so that a system may add or
    // remove systems while it runs without a copy every frame.
    private readonly IFrameSystem[]?[] _runOrder = new IFrameSystem[Enum.GetValues<FrameSlot>().Length][];
    private readonly List<object> _pendingDestroy = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<Type, object> _services = new();
    private float _fixedAccumulator;
    private bool _paused;
    private int _slowFrames;
    private WebService? _web;
    private BundleCache? _bundles;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new Log(() => Time.FrameCount) { DebugEnabled = Options.DebugLog };
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Folders = Options.Folders ?? AppFolders.FromEnvironment();
        Settings = new SettingsStore(Path.Combine(Folders.PersistentData, "settings.json"), Log);
        ObscuredSettings = new ObscuredSettingsStore(Path.Combine(Folders.PersistentData, "settings.obscured"), Options.Config.Contains("obscuredKey") ? Options.Config["obscuredKey"] : null, Log);
        Scenes = new SceneManager(this);
        Scenes.ObjectExtensions[UI.RectSceneKey.Key] = UI.RectSceneKey.Bind;
        Rendering.RenderingAssets.Register(Scenes.Assets, Options.Config);
        Rendering.Models.ModelAssets.Register(Scenes.Assets, Options.Config);
        Video.VideoAssets.Register(Scenes.Assets, Folders.TemporaryCache);
        Input = new Input.Input();
        Config = Options.Config;
        Random = Options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Pacing = new FramePacing(Time, Log, Routines);
        Pacing.Add(Input);
        Pacing.Add(Routines);
        InstallEngineSystems();
    }

    public WorldOptions Options { get; }

    public Time Time { get; } = new();

    public Log Log { get; }

    public Input.Input Input { get; }

    public Screen Screen { get; } = new();

    public Lifecycle Lifecycle { get; }

    /// <summary>Whether the screen is still, so that the window loop may rest between frames.</summary>
    public FramePacing Pacing { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public AppFolders Folders { get; }

    /// <summary>The engine's plain key-value store.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The store whose values are kept scrambled in memory and on disk.</summary>
    public ObscuredSettingsStore ObscuredSettings { get; }

    /// <summary>Deployment settings: server addresses and other values chosen per installation.</summary>
    public AppConfig Config { get; }

    /// <summary>Web requests and network reachability; made on first use.</summary>
    public WebService Web => _web ??= new WebService(Config, Log);

    /// <summary>The versioned bundle cache under the persistent data folder; made on first use.</summary>
    public BundleCache Bundles => _bundles ??= new BundleCache(this);

    public bool IsPaused => _paused;

    /// <summary>The app keeps running while its window is in the background (the desktop does not pause it on focus loss).</summary>
    public bool RunInBackground { get; set; }

    /// <summary>The world's random source; seeded from the options in tests so that draws repeat.</summary>
    public Random Random { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised for exceptions that a behaviour or routine threw; the frame goes on.</summary>
    public event Action<Exception>? UnhandledException;

    public event Action? Quitting;

    /// <summary>Raised after behaviours heard of a pause (true) or resume (false).</summary>
    public event Action<bool>? PauseChanged;

    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>Registers a service that behaviours look up by type (device services, audio, AR).</summary>
    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered");

    /// <summary>Runs the system at each of its slots from the next phase on; see <see cref="FrameOrder"/>.</summary>
    public void AddSystem(IFrameSystem system)
    {
        foreach (var slot in system.Slots)
        {
            _systems[(int)slot].Add(system);
            _runOrder[(int)slot] = null;
        }
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var slot in system.Slots)
        {
            _systems[(int)slot].Remove(system);
            _runOrder[(int)slot] = null;
        }
    }

    /// <summary>The classes of the frame systems and services: their code, like a scene's, is compiled ahead of a scene's first frames.</summary>
    internal IEnumerable<Type> SystemAndServiceTypes() =>
        _systems.SelectMany(s => s).Select(s => s.GetType()).Concat(_services.Values.Select(s => s.GetType())).Distinct();

    /// <summary>The systems of a phase in the order they run, each with the slot it runs at.</summary>
    public IEnumerable<(FrameSlot Slot, IFrameSystem System)> SystemsOf(FramePhase phase) =>
        FrameOrder.SlotsOf(phase).SelectMany(slot => _systems[(int)slot].Select(system => (slot, system)));

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var sceneObject = new SceneObject(this, scene, name);
        scene.RootList.Add(sceneObject.Transform);
        if (parent is not null)
        {
            sceneObject.Transform.SetParent(parent, false);
        }
        sceneObject.RefreshActiveInHierarchy();
        return sceneObject;
    }

    internal SceneObject CreateDormantObject(Scene scene, string name)
    {
        var sceneObject = new SceneObject(this, scene, name) { Dormant = true };
        scene.RootList.Add(sceneObject.Transform);
        sceneObject.RefreshActiveInHierarchy();
        return sceneObject;
    }

    /// <summary>The first active object of that name in the active scene.</summary>
    public SceneObject? Find(string name) => Scenes.ActiveScene.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    public SceneObject? FindWithTag(string tag) => Scenes.ActiveScene.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Tag == tag);

    public SceneObject[] FindAllWithTag(string tag) => Scenes.ActiveScene.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>Components of a type on active objects, optionally on inactive ones too.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Scenes.ActiveScene.AllObjects()
            .Where(o => includeInactive || o.ActiveInHierarchy)
            .SelectMany(o => o.Components)
            .Where(c => !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
            .OfType<T>()
            .ToArray();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>Destroys at the end of the frame, as scene code expects to finish using the object first.</summary>
    public void Destroy(SceneObject sceneObject) => _pendingDestroy.Add(sceneObject);

    public void Destroy(Component component) => _pendingDestroy.Add(component);

    public void DestroyImmediate(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }
        foreach (var below in sceneObject.SelfAndDescendants().Reverse().ToArray())
        {
            below.SetActive(false);
        }
        foreach (var below in sceneObject.SelfAndDescendants().Reverse().ToArray())
        {
            foreach (var component in below.Components.ToArray())
            {
                DestroyComponentNow(component);
            }
            below.IsDestroyed = true;
        }
        sceneObject.Transform.RemoveFromHierarchy();
    }

    public void DestroyImmediate(Component component)
    {
        if (component is Transform)
        {
            DestroyImmediate(component.SceneObject);
            return;
        }
        DestroyComponentNow(component);
        component.SceneObject.RemoveComponent(component);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        Lifecycle.BroadcastPause(paused);
        PauseChanged?.Invoke(paused);
    }

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// One frame, in this order: time and input, physics steps, pointer and UI events, starts,
    /// AR update, updates, routines, late updates, scene-load progress and an activated scene's starts, rendering, GUI,
    /// end-of-frame routines, present, destroys.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        AdvanceTime(deltaSeconds);
        RunSystems(FramePhase.PollInput);
        RunFixedSteps();
        RunSystems(FramePhase.PointerEvents);
        Lifecycle.RunStarts();
        RunSystems(FramePhase.ArUpdate);
        Lifecycle.RunUpdates();
        Routines.ResumeAfterUpdate();
        Lifecycle.RunLateUpdates();
        Scenes.AdvanceLoads();
        RunSystems(FramePhase.Render);
        RunSystems(FramePhase.Gui);
        Lifecycle.RunGui();
        Routines.ResumeAtEndOfFrame();
        RunSystems(FramePhase.Present);
        Pacing.EndFrame();
        FlushDestroys();
        SaveSettings();
        Input.EndFrame();
    }

    /// <summary>Writes changed settings; a failed write is logged and retried next frame, never lost silently.</summary>
    public void SaveSettings()
    {
        try
        {
            if (Settings.IsDirty)
            {
                Settings.Save();
            }
            if (ObscuredSettings.IsDirty)
            {
                ObscuredSettings.Save();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Time.FrameCount % 300 == 1)
            {
                Log.Error($"settings could not be saved: {e.Message}");
            }
        }
    }

    internal void RaiseUnhandled(Exception e) => UnhandledException?.Invoke(e);

    private void AdvanceTime(float deltaSeconds)
    {
        var delta = Math.Max(0f, deltaSeconds);
        // A loop that rested waited on purpose: its long frame is real time passing, not the app running slowly.
        var longest = Pacing.IsResting ? (float)Pacing.RestInterval + Time.MaximumDeltaTime : Time.MaximumDeltaTime;
        Time.IsRunningSlowly = delta > longest;
        // The first frame opens the first scene: a long one then is start-up, not the app running slowly.
        if (Time.FrameCount == 1)
        {
            Log.Debug($"the first frame took {delta * 1000:0} ms");
        }
        if (Time.IsRunningSlowly)
        {
            if (Time.FrameCount != 1 && ++_slowFrames % 60 == 1)
            {
                Log.Warning($"frame took {delta * 1000:0} ms; clamped to {longest * 1000:0} ms (running slowly)");
            }
            delta = longest;
        }
        Time.FrameCount++;
        Time.DeltaTime = delta;
        Time.Elapsed += delta;
        Time.RealtimeSinceStartup = _clock.Elapsed.TotalSeconds;
        _fixedAccumulator += delta;
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var frameDelta = Time.DeltaTime;
        Time.InFixedStep = true;
        Time.DeltaTime = step;
        while (_fixedAccumulator >= step - 1e-6f)
        {
            _fixedAccumulator -= step;
            Lifecycle.RunFixedUpdates();
        }
        Time.InFixedStep = false;
        Time.DeltaTime = frameDelta;
    }

    /// <summary>The engine's own systems, each at its slot: microphone, pointer events, tweens, cameras, UI, GUI, audio.</summary>
    private void InstallEngineSystems()
    {
        Audio.Microphones.Microphone.Install(this);
        Physics.PhysicsScene.Install(this);
        UI.UiRoot.Install(this);
        var tweens = Tweens.TweenEngine.Install(this);
        var graphics = Rendering.GraphicsDevice.Install(this);
        Scenes.SceneBuilt += graphics.WarmBuilt;
        Scenes.SceneLoaded += graphics.WarmActivated;
        Scenes.SceneUnloading += graphics.ForgetWarmed;
        Gui.ImmediateGui.Install(this);
        Pacing.Add(Audio.AudioMixer.Install(this));
        Pacing.Add(tweens);
        Pacing.Add(Scenes);
    }

    private void RunSystems(FramePhase phase)
    {
        var slots = FrameOrder.SlotsOf(phase);
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            foreach (var system in _runOrder[(int)slot] ??= _systems[(int)slot].ToArray())
            {
                system.Run(slot, this);
            }
        }
    }

    private void FlushDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        var due = _pendingDestroy.ToArray();
        _pendingDestroy.Clear();
        foreach (var item in due)
        {
            switch (item)
            {
                case SceneObject o:
                    DestroyImmediate(o);
                    break;
                case Component c when !c.IsDestroyed:
                    DestroyImmediate(c);
                    break;
            }
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            Lifecycle.Remove(behaviour);
        }
        component.OnDetachedFromWorld();
        component.IsDestroyed = true;
    }

    public void Dispose()
    {
        Scenes.UnloadAll();
        SaveSettings();
        foreach (var system in _systems.SelectMany(s => s).Distinct().OfType<IDisposable>().ToArray())
        {
            system.Dispose();
        }
        foreach (var systems in _systems)
        {
            systems.Clear();
        }
        Array.Clear(_runOrder);
        _bundles?.Dispose();
        _web?.Dispose();
    }
}
