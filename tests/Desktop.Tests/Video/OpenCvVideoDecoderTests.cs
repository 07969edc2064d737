/*
 * Tests the decoder on a small clip that the tests write themselves. WriteClip gives each frame a
 * known colour, the reading test checks those colours with some slack because Motion JPEG is
 * lossy, and the refusal test damages the file or leaves it out. xUnit creates an instance per
 * case, so each case has its own folder, deleted on Dispose.
 */
using OpenCvSharp;
using Trailbook.Desktop.Video;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Video;

namespace Trailbook.Desktop.Tests.Video;

public sealed class OpenCvVideoDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-video-").FullName;

    /// <summary>Frame i is red above and blue below, with i × 20 in green, so order, channels and rows all show.</summary>
    private string WriteClip(int frames)
    {
        var path = Path.Combine(_folder, "clip.avi");
        using var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(32, 16));
        for (var i = 0; i < frames; i++)
        {
            // OpenCV orders the channels blue, green, red, and Mat takes rows before columns while
            // Size takes width first.
            using var image = new Mat(16, 32, MatType.CV_8UC3, new Scalar(255, i * 20, 0));
            // A view onto the same memory, so SetTo repaints the upper half of image.
            using var top = image.RowRange(0, 8);
            top.SetTo(new Scalar(0, i * 20, 255));
            writer.Write(image);
        }
        return path;
    }

    [Fact]
    public void Frames_come_in_order_as_rgba_bottom_row_first_and_again_after_a_rewind()
    {
        using var decoder = OpenCvVideoDecoder.Open(WriteClip(5));
        var pixels = new Color32[32 * 16];
        var greens = new List<int>();
        while (decoder.ReadFrame(pixels))
        {
            greens.Add(pixels[0].G);
        }
        decoder.Rewind();
        Assert.True(decoder.ReadFrame(pixels));

        Assert.Equal((32, 16, 10.0, 5), (decoder.Width, decoder.Height, decoder.FramesPerSecond, decoder.FrameCount));
        Assert.Equal(5, greens.Count);
        Assert.All(greens.Select((g, i) => Math.Abs(g - i * 20)), d => Assert.InRange(d, 0, 8));
        // After the rewind the buffer holds frame 0, bottom row first, so index 0 is blue and the
        // last index red.
        Assert.InRange(pixels[0].B, 200, 255);
        Assert.InRange(pixels[0].R, 0, 50);
        Assert.InRange(pixels[^1].R, 200, 255);
        Assert.Equal(255, pixels[0].A);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_missing_or_corrupt_file_is_refused_with_a_clear_reason(string kind)
    {
        // For "missing" nothing is written here, so the path leads nowhere.
        var path = Path.Combine(_folder, "broken.avi");
        if (kind == "garbage")
        {
            File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray());
        }
        else if (kind == "truncated")
        {
            var whole = File.ReadAllBytes(WriteClip(5));
            File.WriteAllBytes(path, whole[..200]);
        }

        var refused = Assert.Throws<VideoDecodeException>(() => OpenCvVideoDecoder.Open(path).Dispose());

        Assert.Contains(path, refused.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
