using OpenCvSharp;
using Trailbook.Tracking.Cameras;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// Real photographs and videos from Debian's opencv-doc package: planar objects in real scenes with their true
/// homographies, and real footage with no page in it, which is what a phone's camera shows most of the time.
/// </summary>
public static class OpenCvSamples
{
    public const string Folder = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>The videos of people and a room, none of them holding a page.</summary>
    public static readonly string[] PagelessVideos = ["vtest.avi", "Megamind.avi"];

    public static string PathOf(string name)
    {
        var path = Path.Combine(Folder, name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{path} is missing: install Debian's opencv-doc package (apt-get install opencv-doc)", path);
    }

    /// <summary>
    /// <paramref name="perVideo"/> frames spread over each page-less video, scaled and cropped to fill
    /// <paramref name="width"/> x <paramref name="height"/> as a camera of that size would see the scene.
    /// </summary>
    public static List<CameraFrame> PagelessFrames(int width, int height, int perVideo)
    {
        var frames = new List<CameraFrame>();
        foreach (var name in PagelessVideos)
        {
            using var video = new VideoCapture(PathOf(name));
            var count = (int)video.Get(VideoCaptureProperties.FrameCount);
            using var image = new Mat();
            for (var i = 0; i < perVideo; i++)
            {
                video.Set(VideoCaptureProperties.PosFrames, (int)((i + 0.5) * count / perVideo));
                if (!video.Read(image) || image.Empty())
                {
                    throw new InvalidDataException($"{name}: frame {i} of {perVideo} could not be read");
                }
                using var filled = Fill(image, width, height);
                frames.Add(Frame(filled, TimeSpan.FromSeconds(frames.Count / 30.0)));
            }
        }
        return frames;
    }

    /// <summary>A colour image as a camera frame of its size, with a 60 degree view.</summary>
    public static CameraFrame Frame(Mat bgr, TimeSpan timestamp)
    {
        bgr.GetArray(out Vec3b[] packed);
        var pixels = System.Runtime.InteropServices.MemoryMarshal.AsBytes(packed.AsSpan()).ToArray();
        return new CameraFrame(pixels, bgr.Width, bgr.Height, FramePixelFormat.Bgr24, timestamp, CameraIntrinsics.FromHorizontalFieldOfView(bgr.Width, bgr.Height, 60));
    }

    /// <summary>The image scaled to cover the size and its middle cut out.</summary>
    public static Mat Fill(Mat image, int width, int height)
    {
        var scale = Math.Max((double)width / image.Width, (double)height / image.Height);
        using var scaled = new Mat();
        Cv2.Resize(image, scaled, new Size(Math.Max(width, (int)Math.Ceiling(image.Width * scale)), Math.Max(height, (int)Math.Ceiling(image.Height * scale))), 0, 0,
            scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
        var x = (scaled.Width - width) / 2;
        var y = (scaled.Height - height) / 2;
        return scaled[new Rect(x, y, width, height)].Clone();
    }
}
