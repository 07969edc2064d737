using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// A world's rendering state: the enabled cameras, renderers and lights, the active render
/// target for read-backs, screen captures, and the backend that draws (headless until a window
/// plugs its own in). Cameras render once per frame in the render phase, render-texture cameras
/// first, each group by depth.
/// </summary>
public sealed class GraphicsDevice
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<Camera, RenderTexture> _handlerImages = new();
    private readonly List<(string Path, int SuperSize)> _captures = new();
    private readonly List<Task<(bool Written, string Message)>> _writing = new();
    private readonly RenderWarmup _warmup = new();
    private RenderTexture? _active;

    private GraphicsDevice(World world)
    {
        _world = world;
        Backend = new HeadlessGraphicsBackend(world.Screen);
    }

    public static GraphicsDevice Of(World world) => world.RequireService<GraphicsDevice>();

    public IGraphicsBackend Backend { get; set; }

    public Color AmbientLight { get; set; } = new(0.25f, 0.25f, 0.25f);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The light that lights the scene: the first enabled one.</summary>
    public Light? MainLight => _lights.FirstOrDefault(l => l.IsActiveAndEnabled);

    /// <summary>Where read-backs come from; null is the screen. Setting a texture creates it.</summary>
    public RenderTexture? ActiveRenderTexture
    {
        get => _active;
        set
        {
            value?.Create();
            _active = value;
        }
    }

    /// <summary>
    /// The projection the device draws with for a camera projection. Both backends draw with
    /// OpenGL conventions for the screen and for textures alike (clip z from -w to w, y up, image
    /// row 0 at the bottom), so the matrix comes back unchanged; the renderer uses this call too.
    /// </summary>
    public Matrix4x4 GetGpuProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>
    /// Writes a PNG of the screen once this frame has been drawn; <paramref name="superSize"/>
    /// multiplies its width and height, and such an enlarged capture is encoded and written on
    /// a worker, appearing whole some frames later. Relative paths are under the persistent data folder.
    /// </summary>
    public void CaptureScreenshot(string path, int superSize = 1) => _captures.Add((path, Math.Max(1, superSize)));

    /// <summary>Renders one camera now, with its post-render calls.</summary>
    public void Render(Camera camera)
    {
        var target = camera.targetTexture ?? ImageFor(camera);
        target?.Create();
        var rendered = _renderers.Where(r => r.IsActiveAndEnabled && (camera.cullingMask & (1 << r.SceneObject.Layer)) != 0).ToList();
        var viewport = camera.targetTexture is null && target is not null
            ? new RectF(0, 0, target.Width, target.Height)
            : camera.PixelRect;
        var light = MainLight;
        var request = new CameraRenderRequest(
            camera,
            target,
            viewport,
            camera.WorldToCameraMatrix,
            GetGpuProjectionMatrix(camera.ProjectionMatrix, target is not null),
            rendered,
            light,
            AmbientLight);
        if (_world.Pacing.Fingerprint.Active)
        {
            AddTo(_world.Pacing.Fingerprint, request);
        }
        Backend.Render(request);
        AfterRender(camera, target);
    }

    private static void AddTo(FrameFingerprint print, CameraRenderRequest request)
    {
        print.Add(request.Camera);
        print.Add(request.Target);
        print.Add(request.Viewport);
        print.Add(request.View);
        print.Add(request.GpuProjection);
        print.Add((request.Camera.backgroundColor, request.Camera.clearFlags, request.Ambient));
        foreach (var renderer in request.Renderers)
        {
            renderer.AddTo(print);
        }
        print.Add((request.Light?.Direction, request.Light?.color, request.Light?.intensity));
    }

    internal Color32[] ReadTargetPixels(int x, int y, int width, int height) => Backend.ReadPixels(_active, x, y, width, height);

    internal void Add(Camera camera) => AddOnce(_cameras, camera);

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        if (_handlerImages.Remove(camera, out var image))
        {
            image.Release();
        }
    }

    internal void Add(Renderer renderer) => AddOnce(_renderers, renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(Light light) => AddOnce(_lights, light);

    internal void Remove(Light light) => _lights.Remove(light);

    /// <summary>Meshes and materials still to be readied ahead of their first draw.</summary>
    public int PendingWarmups => _warmup.Pending;

    /// <summary>A scene built and waiting for activation: its renderers are warmed from this frame on.</summary>
    internal void WarmBuilt(Scene scene) => _warmup.Add(scene);

    /// <summary>A scene just activated: what its wake-up made or changed is warmed from the next frame on.</summary>
    internal void WarmActivated(Scene scene) => _warmup.AddActivated(scene);

    internal void ForgetWarmed(Scene scene) => _warmup.Forget(scene);

    internal void RenderFrame()
    {
        _warmup.Run(Backend);
        var due = _cameras.Where(c => c.IsActiveAndEnabled).ToList();
        foreach (var camera in due.Where(c => c.targetTexture is not null).OrderBy(c => c.depth).Concat(due.Where(c => c.targetTexture is null).OrderBy(c => c.depth)))
        {
            Render(camera);
        }
    }

    internal void WriteCaptures()
    {
        ReportFinishedCaptures();
        if (_captures.Count == 0)
        {
            return;
        }
        var due = _captures.ToArray();
        _captures.Clear();
        var width = _world.Screen.Width;
        var height = _world.Screen.Height;
        var frame = Backend.ReadPixels(null, 0, 0, width, height);
        foreach (var (path, superSize) in due)
        {
            var full = Path.IsPathRooted(path) ? path : Path.Combine(_world.Folders.PersistentData, path);
            if (superSize == 1)
            {
                Report(WriteCapture(frame, width, height, superSize, full));
                continue;
            }
            // Enlarged captures take long to encode; the frame goes on while a worker writes them.
            _writing.Add(Task.Run(() => WriteCapture(frame, width, height, superSize, full)));
        }
    }

    private static (bool Written, string Message) WriteCapture(Color32[] frame, int width, int height, int superSize, string full)
    {
        try
        {
            var png = ImageCodec.EncodePng(Enlarge(frame, width, height, superSize), width * superSize, height * superSize, withAlpha: false);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Storage.AtomicFile.WriteAllBytes(full, png);
            return (true, $"screenshot written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, $"screenshot {full} could not be written: {e.Message}");
        }
    }

    private void ReportFinishedCaptures()
    {
        if (_writing.Count == 0)
        {
            return;
        }
        foreach (var done in _writing.Where(t => t.IsCompleted).ToArray())
        {
            _writing.Remove(done);
            Report(CompletedTask.Result(done));
        }
    }

    private void Report((bool Written, string Message) result)
    {
        if (result.Written)
        {
            _world.Log.Info(result.Message);
        }
        else
        {
            _world.Log.Error(result.Message);
        }
    }

    private RenderTexture? ImageFor(Camera camera)
    {
        if (!camera.SceneObject.Components.OfType<IRenderImageHandler>().Any(IsLive))
        {
            return null;
        }
        var width = Math.Max(1, camera.PixelWidth);
        var height = Math.Max(1, camera.PixelHeight);
        if (_handlerImages.TryGetValue(camera, out var image) && image.Width == width && image.Height == height)
        {
            return image;
        }
        image?.Release();
        image = new RenderTexture(width, height) { Name = camera.Name + " image" };
        _handlerImages[camera] = image;
        return image;
    }

    private void AfterRender(Camera camera, RenderTexture? target)
    {
        foreach (var component in camera.SceneObject.Components.ToArray())
        {
            if (!IsLive(component))
            {
                continue;
            }
            try
            {
                if (component is IPostRenderHandler post)
                {
                    post.OnPostRender(camera);
                }
                if (component is IRenderImageHandler handler && target is not null && camera.targetTexture is null)
                {
                    handler.OnRenderImage(camera, target);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _world.Log.Error($"{component} after rendering {camera.Name}: {e.GetType().Name}: {e.Message}");
                _world.RaiseUnhandled(e);
            }
        }
    }

    private static bool IsLive(object component) => component is Objects.Behaviour { IsActiveAndEnabled: true } or not Objects.Behaviour and Objects.Component { IsDestroyed: false };

    private static Color32[] Enlarge(Color32[] pixels, int width, int height, int factor)
    {
        if (factor == 1)
        {
            return pixels;
        }
        var large = new Color32[width * factor * height * factor];
        for (var y = 0; y < height * factor; y++)
        {
            for (var x = 0; x < width * factor; x++)
            {
                large[y * width * factor + x] = pixels[y / factor * width + x / factor];
            }
        }
        return large;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    internal static GraphicsDevice Install(World world)
    {
        var device = new GraphicsDevice(world);
        world.AddService(device);
        world.AddSystem(new CameraRenderSystem(device));
        return device;
    }
}
