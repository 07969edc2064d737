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
        var intrinsics = CameraIntrinsics.FromHorizontalFieldOfView(width, height, 60);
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
                var pixels = new byte[width * height * 3];
                filled.GetArray(out Vec3b[] packed);
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(packed.AsSpan()).CopyTo(pixels);
                frames.Add(new CameraFrame(pixels, width, height, FramePixelFormat.Bgr24, TimeSpan.FromSeconds(frames.Count / 30.0), intrinsics));
            }
        }
        return frames;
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
