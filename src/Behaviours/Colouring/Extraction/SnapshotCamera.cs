/*
 * TakeSnapshot sets the camera up, stores the callback and enables rendering; the image arrives
 * later in OnRenderImage, which delivers it and disables the camera. One request is held at a
 * time, so a second one made before the render replaces the first callback.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// A camera that renders once on request, off screen, and hands the rendered image to a callback:
/// it copies another camera, renders with the next frame's cameras and switches itself off again.
/// </summary>
public sealed class SnapshotCamera : Behaviour, IRenderImageHandler
{
    private Camera? myCamera;
    private Texture2D? texture2D;
    private Action<Texture>? currentCallback;
    private bool convertTexture2dOption;

    protected override void Awake()
    {
        myCamera = GetComponent<Camera>();
        if (myCamera is not null)
        {
            myCamera.Enabled = false;
        }
    }

    public void TakeSnapshot(Camera aCamera, Action<Texture> callback, bool convertTexture2d, bool useCustomizedCullingMask, bool gameQuitting)
    {
        if (myCamera is null)
        {
            Log.Warning($"{Name}: SnapshotCamera needs a camera on its object");
            return;
        }
        // Read before the copy, which overwrites the camera's own culling mask.
        var mask = myCamera.cullingMask;
        CameraCopier.CopyCamera(aCamera, myCamera);
        if (useCustomizedCullingMask)
        {
            myCamera.cullingMask = mask;
        }
        myCamera.targetTexture = null;
        myCamera.depth = -1;
        currentCallback = callback;
        convertTexture2dOption = convertTexture2d;
        Render(gameQuitting);
    }

    public void Render(bool gameQuitting)
    {
        if (myCamera is null)
        {
            return;
        }
        myCamera.Enabled = true;
        // When quitting, the camera renders inside this call instead of waiting for the next
        // frame.
        if (gameQuitting)
        {
            myCamera.Render();
            myCamera.Enabled = false;
        }
    }

    public void OnRenderImage(Camera camera, RenderTexture image)
    {
        // Cleared before the call, so one request delivers one image.
        var callback = currentCallback;
        currentCallback = null;
        callback?.Invoke(convertTexture2dOption ? ConvertRenderTexToTexture2D(image) : image);
        DeactivateRendering();
    }

    public void DeactivateRendering()
    {
        if (myCamera is not null)
        {
            myCamera.Enabled = false;
        }
    }

    public Texture2D ConvertRenderTexToTexture2D(RenderTexture rt)
    {
        var device = GraphicsDevice.Of(World);
        // ReadPixels reads the active render texture, so the image is made active for the read and
        // the previous one put back afterwards.
        var previous = device.ActiveRenderTexture;
        device.ActiveRenderTexture = rt;
        // Created at the first image's size and then reused: each conversion overwrites the
        // picture handed out before, so a receiver that keeps it sees it change.
        texture2D ??= new Texture2D(rt.Width, rt.Height, TextureFormat.RGB24);
        texture2D.ReadPixels(device, new RectF(0, 0, texture2D.Width, texture2D.Height), 0, 0);
        texture2D.Apply();
        device.ActiveRenderTexture = previous;
        return texture2D;
    }
}
