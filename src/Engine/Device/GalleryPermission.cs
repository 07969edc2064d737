namespace Trailbook.Engine.Device;

/// <summary>The answer to a gallery request, as the gallery gives it at once.</summary>
public enum GalleryPermission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
