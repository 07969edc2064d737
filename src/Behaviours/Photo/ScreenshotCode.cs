using System.Collections;
using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Device;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;
using Trailbook.Voice;

namespace Trailbook.Photo;

/// <summary>
/// Takes a photo of the AR view without the on-screen controls: the main camera's rectangle of the
/// frame (the camera picture and the models, not the header and bottom bar around it) is read after
/// it has been drawn, a worker encodes it as PNG into the cache copy for sharing and into the
/// "Trailbook" album of the gallery (never over an earlier photo), and a framed preview shows
/// the photo for 3 s with a confirmation. Also shares the last photo (only the album copy it saved itself:
/// <see cref="filePath"/> can be set by a downloaded scene, so it is never opened), saves a fixed picture through
/// the screenshot package, and shows what the package reports while enabled.
/// </summary>
public sealed class ScreenshotCode : Behaviour
{
    public const string Album = "Trailbook";
    public const string GalleryName = "Screenshot {0}.png";
    public const string SharedName = "shared img.png";
    public const string SavedText = "\nSaved photo to your library.";
    public const string NotSavedText = "\nThe photo could not be saved.";
    private const float PreviewSeconds = 3f;

    public bool hideGUI;
    public Texture2D? texture;
    public Label? console;
    public List<CanvasGroup> uis = new();
    public Image? screenshot;
    public CanvasGroup? polaroidCG;
    public Texture2D? currentTex;
    public Texture2D? ss;
    public string? filePath;

    private string? _savedPhoto;

    public void OnSaveScreenshotPress()
    {
        StartRoutine(nameof(TakeScreenshotAndSave));
        if (hideGUI)
        {
            SetControls(0);
        }
    }

    public void ShareScreenShot()
    {
        if (_savedPhoto is null || !File.Exists(_savedPhoto))
        {
            Log.Info("Nothing to share yet: no photo has been saved");
            return;
        }
        if (World.GetService<IShareSheet>() is not { } share)
        {
            Log.Warning("This device has no share action");
            return;
        }
        share.Share(_savedPhoto);
    }

    public void OnSaveImagePress()
    {
        if (texture is null)
        {
            Log.Warning($"{Name}: there is no picture to save");
            return;
        }
        ScreenshotPackage.Of(World).SaveImage(texture, "MyImage", "MyImages", "png");
    }

    public void BeginToggle() => Log.Debug("Toggle");

    /// <summary>The gallery's answer to a save.</summary>
    public void OnSaved(bool success, string path)
    {
        Log.Debug("Screenshot save result as: " + (success ? "True" : "False") + " " + path);
        if (success)
        {
            ScreenshotSaved(path);
            return;
        }
        SetControls(1);
        SetConsole(NotSavedText);
    }

    public void ScreenshotSaved(string path)
    {
        Log.Debug("\nScreenshot finished saving to " + path);
        Show(currentTex);
    }

    public void ScreenshotTaken(Texture2D image) => Show(image);

    public void ImageSaved(string path) =>
        SetConsole((console?.text ?? "") + "\n" + (texture?.Name ?? "") + " finished saving to " + path);

    protected override void OnEnable()
    {
        var package = ScreenshotPackage.Of(World);
        package.ScreenshotTaken += ScreenshotTaken;
        package.ScreenshotSaved += ScreenshotSaved;
        package.ImageSaved += ImageSaved;
    }

    protected override void OnDisable()
    {
        var package = ScreenshotPackage.Of(World);
        package.ScreenshotTaken -= ScreenshotTaken;
        package.ScreenshotSaved -= ScreenshotSaved;
        package.ImageSaved -= ImageSaved;
    }

    protected override void Start()
    {
        if (polaroidCG is not null)
        {
            polaroidCG.alpha = 0;
        }
    }

    private IEnumerator TakeScreenshotAndSave()
    {
        if (ss is not null && ss != PreviewTexture)
        {
            ss.Dispose();
        }
        // The preview of the last photo and any toast stay out of this one.
        foreach (var toast in World.FindObjectsOfType<ShowToast>())
        {
            toast.HideNow();
        }
        var previewAlpha = polaroidCG?.alpha ?? 0;
        if (polaroidCG is not null)
        {
            polaroidCG.alpha = 0;
        }
        yield return new WaitForEndOfFrame();

        var view = PhotoArea();
        var (width, height) = ((int)view.Width, (int)view.Height);
        var shot = new Texture2D(width, height, TextureFormat.RGB24) { Name = "Photo" };
        shot.ReadPixels(GraphicsDevice.Of(World), view, 0, 0);
        shot.Apply();
        ss = shot;
        if (hideGUI)
        {
            SetControls(1);
        }
        if (polaroidCG is not null)
        {
            polaroidCG.alpha = previewAlpha;
        }
        yield return new WaitForEndOfFrame();

        currentTex = shot;
        filePath = Path.Combine(World.Folders.TemporaryCache, SharedName);
        var gallery = Gallery.Of(World);
        var permission = gallery.Prepare(Album);
        Log.Debug("Permission result: " + permission);
        if (permission != GalleryPermission.Granted)
        {
            SetConsole(NotSavedText);
            yield break;
        }
        var pixels = shot.GetPixels32();
        var shared = filePath;
        var save = Task.Run(() => PhotoFiles.Write(pixels, width, height, shared, gallery));
        yield return new WaitUntil(() => save.IsCompleted);
        var (success, path) = CompletedTask.Result(save);
        if (success)
        {
            _savedPhoto = path;
        }
        else
        {
            Log.Error("The photo could not be saved: " + path);
        }
        OnSaved(success, path);
    }

    private IEnumerator StayVisibleForSeconds(CanvasGroup? cg, float time)
    {
        SetConsole(SavedText);
        if (cg is not null)
        {
            cg.alpha = 1;
        }
        yield return new WaitForSeconds(time);
        if (cg is not null)
        {
            cg.alpha = 0;
        }
        SetConsole("");
    }

    /// <summary>The main camera's rectangle in whole pixels, else the screen.</summary>
    private RectF PhotoArea()
    {
        if (Camera.Main(World) is { PixelWidth: > 0, PixelHeight: > 0 } camera)
        {
            var r = camera.PixelRect;
            return new RectF(MathF.Round(r.X), MathF.Round(r.Y), camera.PixelWidth, camera.PixelHeight);
        }
        return new RectF(0, 0, World.Screen.Width, World.Screen.Height);
    }

    private Texture? PreviewTexture => screenshot?.sprite?.Texture;

    private void Show(Texture2D? photo)
    {
        if (screenshot is not null && photo is not null)
        {
            var previous = PreviewTexture;
            screenshot.sprite = Sprite.Create(photo, new RectF(0, 0, photo.Width, photo.Height), new Vector2(0.5f, 0.5f));
            screenshot.color = Color.White;
            if (previous is not null && previous != photo && previous != ss)
            {
                previous.Dispose();
            }
        }
        SetControls(1);
        StopAllRoutines();
        StartRoutine(StayVisibleForSeconds(polaroidCG, PreviewSeconds));
    }

    private void SetControls(float alpha)
    {
        foreach (var group in uis)
        {
            group.alpha = alpha;
        }
    }

    private void SetConsole(string text)
    {
        if (console is not null)
        {
            console.text = text;
        }
    }
}
