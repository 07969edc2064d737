/*
 * Pulls images one at a time from an OpenCV capture and hands them out as tightly packed BGR
 * frames with a timestamp. The two factories open and check the capture, and dispose it themselves
 * on each failure they report, so the private constructor only receives one that opened.
 * TryGetFrame reads through ReadImage into one shared Mat, brings size and intrinsics into line
 * with it, then copies the pixels out. Nothing here locks, so the caller must keep TryGetFrame and
 * Dispose from overlapping.
 */
using System.Diagnostics;
using OpenCvSharp;
using Trailbook.Engine.Video;

namespace Trailbook.Tracking.Cameras;

/// <summary>
/// A webcam or a video file read through OpenCV. Real lenses are not calibrated here: the intrinsics assume square pixels,
/// a centred principal point and the given horizontal field of view. A file must hold at least one frame, and no frame
/// may be larger than the video player's cap (<see cref="VideoLimits"/>): an 8000x8000 film took 2.3 GB.
/// </summary>
public sealed class VideoCaptureSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly bool _isFile;
    private readonly bool _loop;
    private readonly double _fieldOfView;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Overwritten by each read, so a frame needs its own copy of the pixels.
    /// </summary>
    private readonly Mat _image = new();

    private VideoCaptureSource(VideoCapture capture, bool isFile, bool loop, double horizontalFieldOfViewDegrees)
    {
        _capture = capture;
        _isFile = isFile;
        _loop = loop;
        _fieldOfView = horizontalFieldOfViewDegrees;
        // At least 1, because the intrinsics throw on a size of zero; TryGetFrame corrects the
        // size from the first real image.
        Width = Math.Max(1, capture.FrameWidth);
        Height = Math.Max(1, capture.FrameHeight);
        Intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(Width, Height, horizontalFieldOfViewDegrees);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public CameraIntrinsics Intrinsics { get; private set; }

    /// <exception cref="CameraSourceException">no camera with that index can be opened</exception>
    public static VideoCaptureSource OpenCamera(int index, int width = 1280, int height = 720, double horizontalFieldOfViewDegrees = 60)
    {
        var capture = new VideoCapture();
        if (!capture.Open(index, VideoCaptureAPIs.ANY))
        {
            capture.Dispose();
            throw new CameraSourceException($"cannot open camera {index}: no such camera, or it is in use");
        }
        // Only a request: the constructor reads back the size the capture then reports.
        capture.FrameWidth = width;
        capture.FrameHeight = height;
        return new VideoCaptureSource(capture, isFile: false, loop: false, horizontalFieldOfViewDegrees);
    }

    /// <exception cref="CameraSourceException">the file is missing, no decoder reads it, it holds no frame or its frames are too large</exception>
    public static VideoCaptureSource OpenFile(string path, bool loop = false, double horizontalFieldOfViewDegrees = 60)
    {
        if (!File.Exists(path))
        {
            throw new CameraSourceException($"cannot open video file '{path}': file not found");
        }
        var capture = new VideoCapture();
        if (!capture.Open(path, VideoCaptureAPIs.ANY) || capture.FrameWidth <= 0)
        {
            capture.Dispose();
            throw new CameraSourceException($"cannot open video file '{path}': not a video this build can decode");
        }
        if (TooLarge(capture.FrameWidth, capture.FrameHeight))
        {
            var (width, height) = (capture.FrameWidth, capture.FrameHeight);
            capture.Dispose();
            throw new CameraSourceException($"cannot open video file '{path}': its frames of {width}x{height} are larger than the {VideoLimits.MaxWidth}x{VideoLimits.MaxHeight} this app decodes");
        }
        using (var first = new Mat())
        {
            if (!capture.Read(first) || first.Empty())
            {
                capture.Dispose();
                throw new CameraSourceException($"cannot open video file '{path}': it holds no frames");
            }
        }
        // The probe consumed the first frame; without the rewind playback would begin at the
        // second.
        capture.PosFrames = 0;
        return new VideoCaptureSource(capture, isFile: true, loop, horizontalFieldOfViewDegrees);
    }

    public BufferPool<byte>? Buffers { get; set; }

    public bool TryGetFrame(out CameraFrame frame)
    {
        frame = null!;
        // Checked again on the decoded image, since a camera's size was not checked on opening and
        // a file's frames can differ from its reported size.
        if (!ReadImage() || TooLarge(_image.Width, _image.Height))
        {
            return false;
        }
        // At 1280x720 and 60 degrees, the focal length becomes 640 / tan(30°), about 1108.5
        // pixels, and the centre (639.5, 359.5).
        if (_image.Width != Width || _image.Height != Height)
        {
            Width = _image.Width;
            Height = _image.Height;
            Intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(Width, Height, _fieldOfView);
        }
        using var bgr = ImageChannels.ToBgr(_image);
        var pixels = Buffers?.Rent(Width * Height * 3) ?? new byte[Width * Height * 3];
        // A Mat header over the managed array, so the copy lands in pixels without row padding.
        // CopyTo would allocate other storage if size or type differed, leaving the array
        // unfilled.
        using (var packed = Mat.FromPixelData(Height, Width, MatType.CV_8UC3, pixels))
        {
            bgr.CopyTo(packed);
        }
        // File time follows the playback position, so it falls back when a looping file rewinds;
        // camera time runs on from construction.
        var time = _isFile ? TimeSpan.FromMilliseconds(_capture.PosMsec) : _clock.Elapsed;
        frame = new CameraFrame(pixels, Width, Height, FramePixelFormat.Bgr24, time, Intrinsics);
        return true;
    }

    public void Dispose()
    {
        _image.Dispose();
        _capture.Dispose();
    }

    /// <summary>
    /// Widened before multiplying: 65536x65536 would wrap to 0 as an int and pass.
    /// </summary>
    private static bool TooLarge(int width, int height) => (long)width * height > VideoLimits.MaxFramePixels;

    private bool ReadImage()
    {
        if (_capture.Read(_image) && !_image.Empty())
        {
            return true;
        }
        if (!_isFile || !_loop)
        {
            return false;
        }
        // Rewinds once per call, so a file that yields nothing after it returns false instead of
        // retrying forever.
        _capture.PosFrames = 0;
        return _capture.Read(_image) && !_image.Empty();
    }
}
