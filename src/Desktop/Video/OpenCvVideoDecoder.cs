/*
 * Opens a video file, checks that it has a usable size and frame rate, and hands out its frames
 * one after another. Each read decodes into one reused matrix, converts to RGBA in a second, and
 * flips the result straight into the caller's array. OpenCV's errors surface as
 * VideoDecodeException.
 */
using OpenCvSharp;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Video;

namespace Trailbook.Desktop.Video;

/// <summary>
/// Reads a video file's frames through OpenCV, converted from BGR to RGBA and turned bottom row
/// first, as engine textures keep them. OpenCV gives no sound: that comes from a sidecar file.
/// </summary>
public sealed unsafe class OpenCvVideoDecoder : IVideoDecoder
{
    private readonly VideoCapture _capture;
    private readonly Mat _bgr = new();
    private readonly Mat _rgba = new();

    /// <summary>
    /// Takes ownership of an opened capture, which Dispose releases.
    /// </summary>
    private OpenCvVideoDecoder(VideoCapture capture)
    {
        _capture = capture;
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        FramesPerSecond = capture.Fps;
        // A negative count from the container becomes 0.
        FrameCount = Math.Max(0, capture.FrameCount);
    }

    public int Width { get; }

    public int Height { get; }

    public double FramesPerSecond { get; }

    public int FrameCount { get; }

    /// <exception cref="VideoDecodeException">the file is missing or no decoder of this build reads it</exception>
    public static OpenCvVideoDecoder Open(string path)
    {
        if (!File.Exists(path))
        {
            throw new VideoDecodeException($"{path} does not exist");
        }
        var capture = new VideoCapture();
        bool opened;
        try
        {
            opened = capture.Open(path, VideoCaptureAPIs.ANY);
        }
        catch (OpenCVException)
        {
            opened = false;
        }
        // Written as a negated comparison so that a NaN frame rate is refused too.
        if (!opened || capture.FrameWidth <= 0 || capture.FrameHeight <= 0 || !(capture.Fps > 0))
        {
            // No decoder owns the capture yet, so it must be released here.
            capture.Dispose();
            throw new VideoDecodeException($"{path} is not a video this build can decode");
        }
        return new OpenCvVideoDecoder(capture);
    }

    /// <summary>
    /// Returns false once no frame is left. The array must hold at least Width * Height pixels.
    /// </summary>
    public bool ReadFrame(Color32[] pixels)
    {
        try
        {
            return Decode(pixels);
        }
        catch (OpenCVException e)
        {
            throw new VideoDecodeException($"a frame could not be decoded: {e.Message}", e);
        }
    }

    private bool Decode(Color32[] pixels)
    {
        if (!_capture.Read(_bgr) || _bgr.Empty())
        {
            return false;
        }
        // The target below is laid out for the opened size, so a frame of another size can't be
        // written to it.
        if (_bgr.Width != Width || _bgr.Height != Height)
        {
            throw new VideoDecodeException($"a frame of {_bgr.Width}x{_bgr.Height} in a video of {Width}x{Height}");
        }
        Cv2.CvtColor(_bgr, _rgba, _bgr.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        fixed (Color32* destination = pixels)
        {
            // Wraps the caller's array without copying. Size and type match the source, so Flip
            // writes in place, and the array must stay pinned until then.
            using var target = Mat.FromPixelData(Height, Width, MatType.CV_8UC4, (IntPtr)destination);
            Cv2.Flip(_rgba, target, FlipMode.X);
        }
        return true;
    }

    public void Rewind() => _capture.Set(VideoCaptureProperties.PosFrames, 0);

    public void Dispose()
    {
        _bgr.Dispose();
        _rgba.Dispose();
        _capture.Dispose();
    }
}
