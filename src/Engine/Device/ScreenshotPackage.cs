using System.Collections;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Device;

/// <summary>
/// The screenshot package: saves pictures into albums of the gallery and takes screenshots of its
/// own, telling its listeners through three events. Encoding and writing run on a worker; the
/// events are raised on the main thread, in the frame the work finished.
/// </summary>
public sealed class ScreenshotPackage
{
    private readonly World _world;

    private ScreenshotPackage(World world)
    {
        _world = world;
    }

    /// <summary>A screenshot of the package's own has been read from the screen.</summary>
    public event Action<Texture2D>? ScreenshotTaken;

    /// <summary>A screenshot of the package's own has been written; the path it was written to.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>A picture given to <see cref="SaveImage"/> has been written; the path it was written to.</summary>
    public event Action<string>? ImageSaved;

    public static ScreenshotPackage Of(World world)
    {
        if (world.GetService<ScreenshotPackage>() is not { } package)
        {
            package = new ScreenshotPackage(world);
            world.AddService(package);
        }
        return package;
    }

    /// <summary>Writes the picture as <paramref name="name"/>.png into the album; only "png" is a type the package writes.</summary>
    public void SaveImage(Texture2D picture, string name, string album, string type)
    {
        if (type != "png")
        {
            _world.Log.Error($"The picture {name} was not saved: the type '{type}' is not one the screenshot package writes");
            return;
        }
        var save = Write(picture.GetPixels32(), picture.Width, picture.Height, album, name + ".png");
        _world.Routines.Start(null, WhenWritten(save, path => ImageSaved?.Invoke(path)), nameof(SaveImage));
    }

    /// <summary>Reads the frame being built once it has been drawn, then writes it into the album under the name pattern ("{0}" is the time).</summary>
    public void TakeScreenshot(string album, string namePattern) =>
        _world.Routines.Start(null, Screenshot(album, namePattern), nameof(TakeScreenshot));

    private IEnumerator Screenshot(string album, string namePattern)
    {
        yield return new WaitForEndOfFrame();
        var (width, height) = (_world.Screen.Width, _world.Screen.Height);
        var shot = new Texture2D(width, height, TextureFormat.RGB24) { Name = "Screenshot" };
        shot.ReadPixels(GraphicsDevice.Of(_world), new RectF(0, 0, width, height), 0, 0);
        shot.Apply();
        var save = Write(shot.GetPixels32(), width, height, album, namePattern);
        if (ScreenshotTaken is { } taken)
        {
            // The listeners own the picture from here.
            taken(shot);
        }
        else
        {
            shot.Dispose();
        }
        yield return WhenWritten(save, path => ScreenshotSaved?.Invoke(path));
    }

    private Task<string> Write(Color32[] pixels, int width, int height, string album, string namePattern)
    {
        var gallery = Gallery.Of(_world);
        return Task.Run(() => gallery.Save(ImageCodec.EncodePng(pixels, width, height, withAlpha: true), album, namePattern, DateTime.Now));
    }

    private IEnumerator WhenWritten(Task<string> save, Action<string> written)
    {
        yield return new WaitUntil(() => save.IsCompleted);
        if (save.IsFaulted)
        {
            _world.Log.Error("The picture could not be saved: " + save.Exception?.GetBaseException().Message);
            yield break;
        }
        written(CompletedTask.Result(save));
    }
}
