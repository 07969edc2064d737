namespace Trailbook.Tracking.Cameras;

/// <summary>A camera or video file that cannot be opened or read, with a text fit to show.</summary>
public sealed class CameraSourceException : Exception
{
    public CameraSourceException(string message)
        : base(message)
    {
    }

    public CameraSourceException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
