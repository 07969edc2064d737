using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>Films the virtual desk into a video file (MJPG in AVI, which OpenCV plays back here), for a camera that plays a recording.</summary>
public static class DeskRecording
{
    /// <param name="steer">moves the phone before each frame, given the frame's number</param>
    public static void Write(VirtualCameraSource desk, string path, int frames, double framesPerSecond, Action<int> steer)
    {
        using var writer = new VideoWriter(path, FourCC.MJPG, framesPerSecond, new Size(desk.Width, desk.Height));
        if (!writer.IsOpened())
        {
            throw new IOException($"cannot write a video to '{path}'");
        }
        for (var i = 0; i < frames; i++)
        {
            steer(i);
            desk.TryGetFrame(out var frame);
            using var image = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Pixels);
            writer.Write(image);
        }
    }
}
