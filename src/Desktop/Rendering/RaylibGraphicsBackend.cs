/*
 * Turns a camera request into OpenGL calls and copies finished pixels back to managed memory. One
 * set of render targets, meshes, textures and shaders serves both Render and Warm through the
 * shared MeshDrawer, so what Warm uploads is there when a camera later draws it. Render and
 * ReadPixels look up targets in the same cache, which is how a camera's output can be read back.
 * Every drawing or reading call first flushes raylib's pending batch, and EndFrame purges the
 * caches between frames.
 */
using Raylib_cs;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Draws cameras with OpenGL through raylib: binds the target (a render texture's framebuffer or
/// the window), clears the camera's viewport as it asks, draws meshes then lines, and reads
/// pixels back bottom row first.
/// </summary>
internal sealed unsafe class RaylibGraphicsBackend : IGraphicsBackend, IDisposable
{
    private readonly GpuRenderTargets _targets = new();
    private readonly GpuMeshes _meshes = new();
    private readonly GpuShaders _shaders;
    private readonly MeshDrawer _drawer;
    /// <summary>
    /// Scratch list refilled by each Render call, so gathering a camera's lines needs no new list;
    /// its contents mean nothing between calls.
    /// </summary>
    private readonly List<LineRenderer> _lines = new();

    public RaylibGraphicsBackend(Log log)
    {
        // Textures has to exist before the drawer, which takes it as an argument; it shares
        // _targets with this class.
        Textures = new GpuTextures(_targets, log);
        _shaders = new GpuShaders(log);
        _drawer = new MeshDrawer(_meshes, _shaders, Textures);
    }

    public GpuTextures Textures { get; }

    public void Render(CameraRenderRequest request)
    {
        // Batched vertices are drawn to whichever framebuffer is bound when they are flushed, so
        // earlier drawing must go out before the target changes.
        Rlgl.DrawRenderBatchActive();
        var (width, height) = Bind(request.Target);
        var v = request.Viewport;
        var x = (int)MathF.Round(v.X);
        var y = (int)MathF.Round(v.Y);
        // Cuts the viewport at the target's far edge: on a target 800 wide, x = 600 with a width
        // of 300 gives w = 200. A viewport starting at or past the edge gives zero or less and
        // draws nothing.
        var w = Math.Min(width - x, (int)MathF.Round(v.Width));
        var h = Math.Min(height - y, (int)MathF.Round(v.Height));
        if (w <= 0 || h <= 0)
        {
            Unbind();
            return;
        }
        Rlgl.Viewport(x, y, w, h);
        Clear(request.Camera, x, y, w, h);
        Rlgl.EnableDepthTest();
        _lines.Clear();
        foreach (var renderer in request.Renderers)
        {
            switch (renderer)
            {
                // A mesh renderer without a mesh matches neither case and is skipped.
                case MeshRenderer { Mesh: { } mesh } meshRenderer:
                    _drawer.Draw(meshRenderer, mesh, request);
                    break;
                case LineRenderer line:
                    // Lines wait until the loop ends, because meshes change the blend, cull and
                    // depth-write state that RestoreState must first put back.
                    _lines.Add(line);
                    break;
            }
        }
        RestoreState();
        LineDrawer.Draw(_lines, request);
        Rlgl.DisableDepthTest();
        Unbind();
    }

    /// <summary>
    /// Draws the mesh with each of the material's passes onto the screen's framebuffer (a software renderer compiles
    /// its shader for the framebuffer's formats and the pass's state), at a place outside the view where no pixel is
    /// touched; the mesh and textures are uploaded on the way.
    /// </summary>
    public void Warm(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableDepthTest();
        _drawer.Warm(mesh, material);
        RestoreState();
        Rlgl.DisableDepthTest();
    }

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        int imageWidth;
        int imageHeight;
        byte* data;
        var topFirst = false;
        if (source is null)
        {
            Rlgl.DisableFramebuffer();
            imageWidth = Raylib.GetRenderWidth();
            imageHeight = Raylib.GetRenderHeight();
            data = Rlgl.ReadScreenPixels(imageWidth, imageHeight);
            // Screen rows arrive top row first, while texture rows arrive bottom row first; the
            // flag lets the copy loop give both the same order.
            topFirst = true;
        }
        else
        {
            var target = _targets.Get(source);
            imageWidth = source.Width;
            imageHeight = source.Height;
            data = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, imageWidth, imageHeight, PixelFormat.UncompressedR8G8B8A8);
        }
        try
        {
            // Parts of the rectangle outside the image are skipped below and keep the default
            // Color32, so the result always has width * height entries.
            var result = new Color32[width * height];
            var pixels = (Color32*)data;
            for (var row = 0; row < height; row++)
            {
                var sy = y + row;
                if (sy < 0 || sy >= imageHeight)
                {
                    continue;
                }
                var line = topFirst ? imageHeight - 1 - sy : sy;
                for (var column = 0; column < width; column++)
                {
                    var sx = x + column;
                    if (sx >= 0 && sx < imageWidth)
                    {
                        result[row * width + column] = pixels[line * imageWidth + sx];
                    }
                }
            }
            return result;
        }
        finally
        {
            // The pixel buffer is native memory the garbage collector does not know, so it is
            // released even if the copy throws.
            Raylib.MemFree(data);
        }
    }

    /// <summary>Frees the GPU copies of textures and targets their owners released.</summary>
    public void EndFrame()
    {
        Textures.Purge();
        _targets.Purge();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _shaders.Dispose();
        _meshes.Dispose();
        Textures.Dispose();
        _targets.Dispose();
    }

    /// <summary>The state raylib's own drawing (lines, the batch) expects after meshes set theirs.</summary>
    private static void RestoreState()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    private (int Width, int Height) Bind(RenderTexture? target)
    {
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        Rlgl.EnableFramebuffer(_targets.Get(target).Id);
        return (target.Width, target.Height);
    }

    private static void Unbind()
    {
        Rlgl.DisableFramebuffer();
        // Gives the whole window back to later drawing, which would otherwise stay confined to the
        // last camera's rectangle.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing)
        {
            return;
        }
        var (r, g, b, a) = camera.backgroundColor.ToBytes();
        // An OpenGL clear ignores the viewport but obeys the scissor, so this keeps the rest of
        // the target untouched.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ClearColor(r, g, b, a);
        // Depth is only cleared while depth writes are on.
        Rlgl.EnableDepthMask();
        if (camera.clearFlags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together; masking the colour channels
            // keeps the existing picture, and they must be unmasked before anything is drawn.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }
}
