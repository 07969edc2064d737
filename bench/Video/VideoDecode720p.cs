using OpenCvSharp;
using Trailbook.Desktop.Video;
using Trailbook.Engine.Rendering;

namespace Trailbook.Bench.Video;

/// <summary>
/// The worker's cost of one 720p frame of an MJPG film: the JPEG decode, the BGR to RGBA
/// conversion and the turn to bottom-row-first, as the player's worker does it.
/// </summary>
public sealed class VideoDecode720p : IBenchmark
{
    public string Name => "video_decode_720p_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-bench-video-").FullName;
        try
        {
            var path = Path.Combine(folder, "film.avi");
            WriteFilm(path, 1280, 720, 60);
            using var decoder = OpenCvVideoDecoder.Open(path);
            var pixels = new Color32[decoder.Width * decoder.Height];
            return Trailbook.Bench.Measure.MedianMilliseconds(() =>
            {
                if (!decoder.ReadFrame(pixels))
                {
                    decoder.Rewind();
                    decoder.ReadFrame(pixels);
                }
            }, warmups: 5, runs: 101);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A film with the detail of a real one: smoothed noise with a moving disc, so the JPEG frames have a realistic size.</summary>
    internal static void WriteFilm(string path, int width, int height, int frames)
    {
        using var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(width, height));
        using var ground = new Mat(height, width, MatType.CV_8UC3);
        Cv2.Randu(ground, Scalar.All(0), Scalar.All(255));
        Cv2.GaussianBlur(ground, ground, new Size(7, 7), 2);
        for (var i = 0; i < frames; i++)
        {
            using var frame = ground.Clone();
            Cv2.Circle(frame, new Point(width * i / frames, height / 2), height / 5, new Scalar(40, 200, 240), -1);
            writer.Write(frame);
        }
    }
}
