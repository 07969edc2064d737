using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;

namespace Trailbook.Colouring;

/// <summary>
/// A camera under a capture mesh that renders only the mesh's layer into a render texture of the
/// region's proportions, for the model to wear; saves it as a picture on request and reports, in the
/// visitor's words, where the picture went or that it could not be saved. The camera stays off while it
/// has no texture, so it never draws onto the screen.
/// </summary>
public sealed class RenderTextureCamera : Behaviour
{
    public const string ScreensDevicePath = "/sdcard/DCIM/RegionCapture";

    public int TextureResolution = 512;

    /// <summary>Told what a save did: where the picture went, or why nothing was saved.</summary>
    public ValueCallbackList<string> onSaveReport = new();

    private const string NotSavedText = "The picture could not be saved.";

    private string screensPath = "";
    private int TextureResolutionX;
    private int TextureResolutionY;
    private Camera? Render_Texture_Camera;
    private RenderTexture? CameraOutputTexture;

    public (int Width, int Height) TextureSize => (TextureResolutionX, TextureResolutionY);

    /// <summary>Switches the camera off as the scene wakes: left on until its first frame, it drew the whole scene onto the screen once.</summary>
    protected override void Awake()
    {
        Render_Texture_Camera = GetComponent<Camera>();
        if (Render_Texture_Camera is null)
        {
            Log.Warning($"{Name}: RenderTextureCamera needs a camera on its object");
            return;
        }
        Render_Texture_Camera.Enabled = false;
    }

    protected override void Start()
    {
        if (Render_Texture_Camera is not null)
        {
            StartRoutine(StartRenderingToTexture());
        }
    }

    public RenderTexture? GetRenderTexture() => CameraOutputTexture;

    public void RecalculateTextureSize() => StartRoutine(RecalculateRenderTexture());

    public void MakeScreen()
    {
        if (screensPath.Length == 0)
        {
            if (World.Folders.MapDevicePath(ScreensDevicePath) is not { } folder)
            {
                Log.Error($"{ScreensDevicePath} does not map into the device storage");
                onSaveReport.Invoke(NotSavedText);
                return;
            }
            screensPath = folder;
        }
        StartRoutine(TakeScreen());
    }

    /// <summary>Writes the picture under a name not yet taken; null when it could not be written.</summary>
    public string? saveImg(byte[] imgPng)
    {
        try
        {
            Directory.CreateDirectory(screensPath);
            var path = ScreenshotFiles.NewPath(screensPath, DateTime.Now);
            Log.Debug("write to " + path);
            File.WriteAllBytes(path, imgPng);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the region picture could not be saved in {screensPath}: {e.Message}");
            return null;
        }
    }

    private IEnumerator StartRenderingToTexture()
    {
        yield return new WaitForSeconds(0.5f);
        if (!MakeRenderTexture())
        {
            Log.Warning($"{Name}: RenderTextureCamera must sit under the capture mesh; no texture is made");
        }
    }

    /// <summary>
    /// Makes the texture and starts the camera at once, for a model shown before the start-up wait is over; true
    /// when the texture exists, false without a capture mesh above or a camera.
    /// </summary>
    public bool MakeRenderTexture()
    {
        if (CameraOutputTexture is not null)
        {
            return true;
        }
        var parent = Transform.Parent;
        if (parent is null || Render_Texture_Camera is null)
        {
            return false;
        }
        var scale = parent.LocalScale;
        (TextureResolutionX, TextureResolutionY) = RenderTextureSize.For(scale.X, scale.Z, TextureResolution);
        CameraOutputTexture = new RenderTexture(TextureResolutionX, TextureResolutionY, 0) { Name = Name + " output" };
        CameraOutputTexture.Create();
        Render_Texture_Camera.targetTexture = CameraOutputTexture;
        var layer = parent.SceneObject.Layer;
        SceneObject.Layer = layer;
        Render_Texture_Camera.cullingMask = 1 << (layer % 32);
        Render_Texture_Camera.Enabled = true;
        return true;
    }

    private IEnumerator RecalculateRenderTexture()
    {
        yield return new WaitForEndOfFrame();
        if (Render_Texture_Camera is not null)
        {
            Render_Texture_Camera.Enabled = false;
            Render_Texture_Camera.targetTexture = null;
        }
        CameraOutputTexture?.Release();
        CameraOutputTexture?.Dispose();
        CameraOutputTexture = null;
        StartRoutine(StartRenderingToTexture());
    }

    private IEnumerator TakeScreen()
    {
        yield return new WaitForEndOfFrame();
        if (CameraOutputTexture is not { } output)
        {
            Log.Warning("the region picture is not ready yet; nothing saved");
            onSaveReport.Invoke("The picture is not ready yet. Try again in a moment.");
            yield break;
        }
        using var picture = new Texture2D(output.Width, output.Height, TextureFormat.RGB24);
        var device = GraphicsDevice.Of(World);
        device.ActiveRenderTexture = output;
        picture.ReadPixels(device, new RectF(0, 0, output.Width, output.Height), 0, 0);
        device.ActiveRenderTexture = null;
        picture.Apply();
        var saved = saveImg(picture.EncodeToPNG());
        onSaveReport.Invoke(saved is null ? NotSavedText : $"Picture saved in {Path.GetDirectoryName(saved)} as {Path.GetFileName(saved)}");
    }
}
