using System.Numerics;
using Trailbook.Engine.Content;
using Trailbook.Engine.Core;
using Trailbook.Engine.Input;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Hosting;

/// <summary>
/// Runs a world without a window for tests: frames are stepped by hand at a fixed frame time,
/// input is injected, scenes come from memory or folders and files go to a temporary folder;
/// the world's random source is seeded so that draws repeat.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private const int LogLinesOnTimeout = 12;

    private readonly string? _ownedRoot;

    public HeadlessHost(string? dataRoot = null, AppConfig? config = null, bool debugLog = true, int randomSeed = 1)
    {
        if (dataRoot is null)
        {
            _ownedRoot = Path.Combine(Path.GetTempPath(), "trailbook-test-" + Guid.NewGuid().ToString("N"));
            dataRoot = _ownedRoot;
        }
        DataRoot = dataRoot;
        World = new World(new WorldOptions { Folders = AppFolders.Under(dataRoot), DebugLog = debugLog, Config = config ?? new AppConfig(), RandomSeed = randomSeed });
        World.Scenes.AddSource(Scenes);
    }

    public World World { get; }

    public string DataRoot { get; }

    /// <summary>Scenes and assets added in code; searched after any sources added later.</summary>
    public MemoryContentSource Scenes { get; } = new("test scenes");

    public float FrameTime { get; set; } = 1f / 60f;

    public IReadOnlyList<LogEntry> Log => World.Log.Entries;

    public void AddScene(string name, string json) => Scenes.Add(Engine.Scenes.SceneManager.PathOf(name), json);

    public SceneObject CreateObject(string name, Transform? parent = null) => World.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Like <see cref="StepUntil"/> but lets real time pass, for work on other threads (requests, loads).</summary>
    public async Task<bool> StepUntilAsync(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }
            Step();
            await Task.Delay(1).ConfigureAwait(false);
        }
        return condition();
    }

    /// <summary>Steps frames as <see cref="StepUntilAsync"/> does until the condition holds; otherwise fails with what it
    /// waited for and the last lines of the log.</summary>
    /// <exception cref="TimeoutException">The condition did not hold within the timeout.</exception>
    public async Task WaitUntilAsync(string what, Func<bool> condition, TimeSpan timeout)
    {
        if (await StepUntilAsync(condition, timeout).ConfigureAwait(false))
        {
            return;
        }
        var last = Log.TakeLast(LogLinesOnTimeout).Select(entry => $"  [{entry.Level}] {entry.Message}");
        throw new TimeoutException($"waited {timeout.TotalSeconds:0.##} s ({World.Time.FrameCount} frames) for {what}; the last log lines:{Environment.NewLine}{string.Join(Environment.NewLine, last)}");
    }

    public void MovePointer(Vector2 screenPosition) => World.Input.SetMousePosition(screenPosition);

    /// <summary>Presses in one frame and releases in the next, at a point from the bottom-left.</summary>
    public void Click(Vector2 screenPosition, int button = 0)
    {
        MovePointer(screenPosition);
        World.Input.PressMouse(button);
        Step();
        World.Input.ReleaseMouse(button);
        Step();
    }

    public void PressKey(KeyCode key)
    {
        World.Input.PressKey(key);
        Step();
        World.Input.ReleaseKey(key);
        Step();
    }

    public bool Logged(string message) => World.Log.Contains(message);

    public void Dispose()
    {
        World.Dispose();
        if (_ownedRoot is not null && Directory.Exists(_ownedRoot))
        {
            try
            {
                Directory.Delete(_ownedRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
