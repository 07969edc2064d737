/*
 * Tests the order, content and targets of the render requests that cameras cause in a frame, and
 * the pixels that come out of it. The first three tests put a recording backend on the world's
 * graphics device, step the host once or twice and inspect the requests or the callbacks. The last
 * two leave the device's own headless backend in place and read real pixels back, from a render
 * texture and from a screenshot file. The backend has to be set before the step, since the step is
 * what makes the cameras render.
 */
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Rendering;

public sealed class RenderOrderTests
{
    /// <summary>
    /// Draws nothing: requests are kept in the order they arrive, and reading pixels gives a blank
    /// array of the size asked for.
    /// </summary>
    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<CameraRenderRequest> Requests { get; } = new();

        public void Render(CameraRenderRequest request) => Requests.Add(request);

        public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new Color32[width * height];
    }

    private sealed class ImageTaker : Behaviour, IRenderImageHandler, IPostRenderHandler
    {
        /// <summary>
        /// Both callbacks write to one list, so it also shows which of them came first.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void OnRenderImage(Camera camera, RenderTexture image) => Calls.Add($"image {image.Width}x{image.Height}");

        public void OnPostRender(Camera camera) => Calls.Add("post");
    }

    [Fact]
    public void Render_texture_cameras_render_first_each_group_by_depth_with_layer_culling()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        GraphicsDevice.Of(host.World).Backend = backend;
        // The mask has one bit for each layer: -1 takes in all layers, 1 only layer 0 and 1 << 8
        // only layer 8.
        Camera Add(string name, float depth, bool toTexture, int mask)
        {
            var camera = host.CreateObject(name).AddComponent<Camera>();
            camera.depth = depth;
            camera.cullingMask = mask;
            camera.targetTexture = toTexture ? new RenderTexture(64, 32) : null;
            return camera;
        }
        // The cameras are added out of their expected order, so the order of creation cannot pass
        // for sorting.
        Add("screen high", 5, false, -1);
        Add("texture high", 3, true, 1 << 8);
        Add("screen low", -1, false, 1);
        Add("texture low", -4, true, -1);
        var onDefault = host.CreateObject("default layer");
        onDefault.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        onDefault.AddComponent<MeshRenderer>();
        var onEight = host.CreateObject("layer 8");
        onEight.Layer = 8;
        onEight.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        onEight.AddComponent<MeshRenderer>();
        // Must be missing from the list of "screen high" below, whose mask would let it through.
        var hidden = host.CreateObject("disabled renderer");
        hidden.AddComponent<MeshRenderer>().Enabled = false;

        host.Step();

        // Depth counts only within a group: "texture high" at 3 still comes before "screen low" at
        // -1 because it renders to a texture.
        Assert.Equal(["texture low", "texture high", "screen low", "screen high"], backend.Requests.Select(r => r.Camera.Name));
        // Single also fails if a camera rendered twice in the step.
        string[] Drawn(string camera) => backend.Requests.Single(r => r.Camera.Name == camera).Renderers.Select(r => r.Name).ToArray();
        Assert.Equal(["layer 8"], Drawn("texture high"));
        Assert.Equal(["default layer"], Drawn("screen low"));
        Assert.Equal(["default layer", "layer 8"], Drawn("screen high"));
    }

    [Fact]
    public void The_renderer_draws_with_the_device_projection_and_it_matches_the_viewport_projection()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        var device = GraphicsDevice.Of(host.World);
        device.Backend = backend;
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        // An off-centre position and two turned axes keep a swapped or mirrored axis from going
        // unnoticed.
        camera.Transform.Position = new Vector3(0.5f, 1, -4);
        camera.Transform.EulerAnglesDegrees = new Vector3(8, -12, 0);
        camera.fieldOfView = 50;
        host.Step();

        var request = Assert.Single(backend.Requests);
        Assert.Equal(device.GetGpuProjectionMatrix(camera.ProjectionMatrix, false), request.GpuProjection);
        Assert.Equal(camera.WorldToCameraMatrix, request.View);
        var world = new Vector3(0.3f, 0.7f, 2.5f);
        var clip = Vector4.Transform(new Vector4(world, 1), request.ViewProjection);
        var viewport = camera.WorldToViewportPoint(world);
        // Viewport coordinates run from 0 to 1 and clip coordinates, once divided by W, from -1 to
        // 1. A viewport x of 0.75 thus matches 0.5; both are compared to four decimals.
        Assert.Equal(viewport.X * 2 - 1, clip.X / clip.W, 4);
        Assert.Equal(viewport.Y * 2 - 1, clip.Y / clip.W, 4);
    }

    [Fact]
    public void A_screen_camera_with_an_image_handler_renders_into_an_image_of_its_size_and_hands_it_over()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        GraphicsDevice.Of(host.World).Backend = backend;
        var o = host.CreateObject("Snapshot");
        var camera = o.AddComponent<Camera>();
        // The image takes the size of the camera's part of the screen: 270x240 is half the width
        // and a quarter of the height of 540x960.
        camera.rect = new RectF(0, 0, 0.5f, 0.25f);
        var taker = o.AddComponent<ImageTaker>();
        host.Step();

        Assert.NotNull(Assert.Single(backend.Requests).Target);
        Assert.Equal(["post", "image 270x240"], taker.Calls);
        // With its only image handler off, the camera must draw straight to the screen again,
        // which shows as a null target, and the list of calls must not grow.
        taker.Enabled = false;
        host.Step();
        Assert.Null(backend.Requests[1].Target);
        Assert.Equal(["post", "image 270x240"], taker.Calls);
    }

    [Fact]
    public void Headless_cameras_clear_their_viewport_and_read_backs_see_it()
    {
        using var host = new HeadlessHost();
        var device = GraphicsDevice.Of(host.World);
        var target = new RenderTexture(40, 20);
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.targetTexture = target;
        camera.backgroundColor = new Color(1, 0, 0);
        // Covers the right half, x from 20 to 39, so the pixel at 30 must be red while the one at
        // 5 stays black.
        camera.rect = new RectF(0.5f, 0, 0.5f, 1);
        host.Step();

        var copy = new Texture2D(40, 20, TextureFormat.RGB24);
        // ReadPixels takes its source from the active texture, so this must be set before the
        // call; it is put back to null afterwards.
        device.ActiveRenderTexture = target;
        copy.ReadPixels(device, new RectF(0, 0, 40, 20), 0, 0);
        device.ActiveRenderTexture = null;
        Assert.Equal(new Color32(255, 0, 0), copy.GetPixel32(30, 10));
        Assert.Equal(new Color32(0, 0, 0), copy.GetPixel32(5, 10));
    }

    [Fact]
    public void Screen_captures_are_written_at_the_end_of_the_frame_enlarged_by_the_size_factor()
    {
        using var host = new HeadlessHost();
        host.World.Screen.Width = 30;
        host.World.Screen.Height = 20;
        var device = GraphicsDevice.Of(host.World);
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0, 0, 1);
        device.CaptureScreenshot("shots/Ostrel.png", 3);
        var path = Path.Combine(host.World.Folders.PersistentData, "shots/Ostrel.png");
        // The request alone must write nothing; the picture is taken in the step that follows.
        Assert.False(File.Exists(path));
        host.Step();
        // The file may appear only after Step has returned, so the test waits for it.
        Waiting.Until("the capture to be written", () => File.Exists(path));

        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)));
        // The screen of 30x20 enlarged by the factor 3 gives 90x60, and (45, 30) is then a pixel
        // in the middle.
        Assert.Equal((90, 60), (image.Width, image.Height));
        Assert.Equal(new Color32(0, 0, 255), image.GetPixel32(45, 30));
    }
}
