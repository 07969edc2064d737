using Trailbook.Engine.Device;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Storage;

namespace Trailbook.Photo;

/// <summary>Encodes a photo once and writes it as the cache copy for sharing and into the gallery; runs on a worker.</summary>
internal static class PhotoFiles
{
    /// <returns>Whether both were written, and the gallery path or the reason they were not.</returns>
    public static (bool Success, string PathOrReason) Write(Color32[] pixels, int width, int height, string sharedPath, Gallery gallery)
    {
        try
        {
            var png = ImageCodec.EncodePng(pixels, width, height, withAlpha: false);
            AtomicFile.WriteAllBytes(sharedPath, png);
            return (true, gallery.Save(png, ScreenshotCode.Album, ScreenshotCode.GalleryName, DateTime.Now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, e.Message);
        }
    }
}
