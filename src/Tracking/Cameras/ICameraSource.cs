namespace Trailbook.Tracking.Cameras;

/// <summary>Anything that yields camera images: the virtual desk, a webcam or a video file.</summary>
public interface ICameraSource : IDisposable
{
    int Width { get; }

    int Height { get; }

    CameraIntrinsics Intrinsics { get; }

    /// <summary>Where new frames take their pixel buffers from; without a pool every frame has a buffer of its own to keep.</summary>
    BufferPool<byte>? Buffers { get; set; }

    /// <summary>False when no new frame is available (end of a file, a camera that stopped).</summary>
    bool TryGetFrame(out CameraFrame frame);
}
