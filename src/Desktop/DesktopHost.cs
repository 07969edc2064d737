using System.Diagnostics;
using Trailbook.Desktop.Input;
using Trailbook.Desktop.Rendering;
using Trailbook.Desktop.Windowing;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop;

/// <summary>
/// Puts a world in the desktop window: input, screen size and orientation, pause on focus loss,
/// the OpenGL renderer for its cameras and the 2D painter (registered as the world's
/// <see cref="ICanvasPainter"/> service) for the UI and GUI phases. Step it by hand (tests,
/// benchmarks: frames are not held back) or let <see cref="Run()"/> loop at the window's target
/// frame rate until the window closes or the world quits.
/// Disposing detaches the world and frees its GPU resources; the window stays for the next host.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    // How often a resting loop looks for input: well under a frame, so a press is answered as fast as at full rate.
    private const int RestPollMilliseconds = 8;

    private readonly IFrameSystem[] _systems;
    private readonly RaylibGraphicsBackend _backend;
    private readonly FontSet _fonts;
    private readonly IGraphicsBackend _previousBackend;

    public DesktopHost(World world, DesktopOptions? options = null)
    {
        World = world;
        Window = DesktopWindow.Open(options);
        RaylibMessages.RouteTo(world.Log);
        _fonts = new FontSet(ContentFolder.Resolve(Window.Options.ContentRoot));
        _backend = new RaylibGraphicsBackend(world.Log);
        Painter = new RaylibCanvasPainter(_backend.Textures, _fonts);
        var graphics = GraphicsDevice.Of(world);
        _previousBackend = graphics.Backend;
        graphics.Backend = _backend;
        world.AddService<ICanvasPainter>(new FingerprintingPainter(Painter, world.Pacing.Fingerprint));
        Raylib_cs.Raylib.SetTargetFPS(0);
        world.Screen.Width = Window.Width;
        world.Screen.Height = Window.Height;
        var opener = new FrameOpener();
        _systems = [new WindowSystem(Window), new InputSystem(), opener, new FramePresenter(opener, _backend, (RaylibCanvasPainter)Painter)];
        foreach (var system in _systems)
        {
            world.AddSystem(system);
        }
    }

    public World World { get; }

    public DesktopWindow Window { get; }

    /// <summary>The 2D painter; valid between the render and present phases of a frame.</summary>
    public ICanvasPainter Painter { get; }

    /// <summary>Opens the window, runs the world in it until it closes or quits, then closes both.</summary>
    public static void Run(World world, DesktopOptions? options = null)
    {
        using var window = DesktopWindow.Open(options);
        using var host = new DesktopHost(world, options);
        host.Run();
    }

    /// <summary>
    /// Frames with the real frame time until the window is closed or the world quits. While the screen is still
    /// (<see cref="FramePacing"/>) the loop rests between frames, waking at once for input.
    /// </summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        Raylib_cs.Raylib.SetTargetFPS(Window.Options.TargetFps);
        World.Pacing.Enabled = true;
        try
        {
            while (!Window.CloseRequested && !World.QuitRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                World.Step((float)(now - last));
                last = now;
                Rest(clock);
            }
        }
        finally
        {
            World.Pacing.Enabled = false;
            Raylib_cs.Raylib.SetTargetFPS(0);
        }
    }

    private void Rest(Stopwatch clock)
    {
        var until = clock.Elapsed.TotalSeconds + World.Pacing.SecondsToNextFrame();
        while (clock.Elapsed.TotalSeconds < until && !Window.CloseRequested)
        {
            Thread.Sleep(RestPollMilliseconds);
            Raylib_cs.Raylib.PollInputEvents();
            if (InputSystem.HasPendingInput())
            {
                return;
            }
        }
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/> of game time, drawn in the window.</summary>
    public void Step(float deltaSeconds = 1f / 60f) => World.Step(deltaSeconds);

    public void Step(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    public void Dispose()
    {
        foreach (var system in _systems)
        {
            World.RemoveSystem(system);
        }
        GraphicsDevice.Of(World).Backend = _previousBackend;
        _backend.Dispose();
        _fonts.Dispose();
        RaylibMessages.RouteTo(null);
    }
}
