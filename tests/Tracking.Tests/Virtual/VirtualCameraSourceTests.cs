/*
 * Checks the virtual camera that other tracking tests take their truth from: its frames must
 * repeat for a seed, match the corners and poses it reports, and blur as a moving camera would.
 * Desk() lays a single page at the origin and Frame() turns the next frame into an image. Blur
 * depends on how the device moved since the frame before, so the order of moves and frames in each
 * test matters.
 */
using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Virtual;

public sealed class VirtualCameraSourceTests
{
    private static readonly Scalar Green = new(40, 200, 60);

    [Fact]
    public void Same_seed_and_path_give_the_same_frames()
    {
        static List<byte[]> Render(int seed)
        {
            using var page = PatternPage.Create(3);
            using var desk = Desk(page, seed);
            return Enumerable.Range(0, 3).Select(i =>
            {
                desk.Device.Turn(1, 0.5f);
                desk.TryGetFrame(out var frame);
                return frame.Pixels;
            }).ToList();
        }

        var first = Render(7);
        Assert.Equal(first, Render(7));
        // One frame is enough here: the page and the path are the same, so only the seed can make
        // the difference.
        Assert.NotEqual(first[0], Render(8)[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Page_is_drawn_inside_its_true_corners_paint_shows_in_later_frames_and_the_image_given_stays_as_it_was(bool kept)
    {
        using var page = new Mat(1169, 827, MatType.CV_8UC3, Green);
        using var desk = Desk(page, kept: kept);
        desk.Device.Position = new Vector3(0.03f, 0.5f, -0.3f);
        desk.Device.LookAt(Vector3.Zero);
        var truth = desk.Truth("page");
        using var before = Frame(desk);
        desk.Paint("page", 0.3f, 0.6f, 0.05f, new Rgb24(255, 40, 40));
        using var after = Frame(desk);

        Assert.True(truth.FullyInView);
        // Maps page coordinates from 0 to 1 onto the image through the four true corners, so any
        // point of the page can be looked up in the frame.
        using var uvToImage = Cv2.GetPerspectiveTransform(TargetGeometry.CornerUvs.Select(c => new Point2f(c.X, c.Y)), truth.Corners.Select(c => new Point2f(c.X, c.Y)));
        Point2f At(float u, float v) => Cv2.PerspectiveTransform([new Point2f(u, v)], uvToImage)[0];
        foreach (var (u, v) in new[] { (0.03f, 0.03f), (0.97f, 0.03f), (0.97f, 0.97f), (0.03f, 0.97f) })
        {
            Assert.True(IsGreen(before, At(u, v)), $"inside at {u},{v}");
            // Stretching by 1.1 about the page's middle moves 0.03 to -0.017 and 0.97 to 1.017,
            // just past the edge. With the check above, this pins the drawn border to within a few
            // hundredths of the page.
            Assert.False(IsGreen(before, At(u * 1.1f - 0.05f, v * 1.1f - 0.05f)), $"outside near {u},{v}");
        }
        Assert.True(IsGreen(before, At(0.3f, 0.6f)));
        var inked = after.At<Vec3b>((int)At(0.3f, 0.6f).Y, (int)At(0.3f, 0.6f).X);
        // Channels are in blue, green, red order. The paint's red is 255, yet red must stay under
        // 100, so the ink has to darken the page's colour and not cover it.
        Assert.True(inked.Item2 < 100 && inked.Item1 < 100, $"ink not seen: {inked}");
        // A kept image is its owner's (the page-art cache lays it out again for the next book): the ink is the desk's.
        Assert.Equal(new Vec3b(40, 200, 60), page.At<Vec3b>((int)(0.6f * page.Height), (int)(0.3f * page.Width)));
    }

    [Fact]
    public void Moving_blurs_unless_held_still()
    {
        using var page = PatternPage.Create(4);
        using var desk = Desk(page);
        desk.LayFlatOver("page", 0.4f);
        using var still = Frame(desk);
        desk.Device.Turn(0, 3);
        using var moving = Frame(desk);
        // Turning back and forth again ends at the pose of the blurred frame, so the two differ
        // only in HoldStill.
        desk.Device.Turn(0, -3);
        desk.Device.Turn(0, 3);
        desk.HoldStill();
        using var heldStill = Frame(desk);

        Assert.True(Sharpness(moving) < 0.5 * Sharpness(still), $"still {Sharpness(still):F2}, moving {Sharpness(moving):F2}");
        Assert.True(Sharpness(heldStill) > 0.9 * Sharpness(still));
    }

    [Fact]
    public void Rolling_blurs_the_edges_and_spares_the_centre()
    {
        using var page = PatternPage.Create(6);
        using var desk = Desk(page);
        desk.LayFlatOver("page", 0.3f);
        using var still = Frame(desk);
        desk.Device.Turn(0, 0, 3);
        using var rolling = Frame(desk);

        // A roll moves a point in proportion to its distance from the picture's centre. Three
        // degrees shift the middle of the edge region, some 519 px out, by about 27 px, but no
        // point of the centre region by more than about 7 px.
        var centre = new Rect(540, 260, 200, 200);
        var edge = new Rect(1000, 500, 200, 200);
        Assert.True(Sharpness(rolling, edge) < 0.6 * Sharpness(still, edge), "edge not blurred");
        Assert.True(Sharpness(rolling, centre) > 0.8 * Sharpness(still, centre), "centre blurred");
    }

    [Fact]
    public void Frames_carry_odometry_that_moves_poses_between_frames()
    {
        using var page = PatternPage.Create(5);
        using var desk = Desk(page);
        desk.LayFlatOver("page", 0.4f);
        desk.TryGetFrame(out var first);
        var firstPose = desk.Truth("page").CameraFromTarget;
        desk.Device.Move(new Vector3(0.05f, -0.02f, 0.1f));
        desk.Device.Turn(10, -20, 5);
        desk.TryGetFrame(out var second);
        var secondPose = desk.Truth("page").CameraFromTarget;

        // Takes the page from the first camera into the world and from there into the second
        // camera. As the page lies still, this must equal its true pose in the second frame.
        var carried = second.WorldFromCamera!.Value.Inverse() * first.WorldFromCamera!.Value * firstPose;

        Assert.True(Vector3.Distance(secondPose.Position, carried.Position) < 1e-4f);
        Assert.True(Math.Abs(Quaternion.Dot(secondPose.Rotation, carried.Rotation)) > 0.99999f);
        Assert.Equal((1280, 720, FramePixelFormat.Bgr24), (second.Width, second.Height, second.Format));
        Assert.Equal(60, second.Intrinsics.HorizontalFieldOfViewDegrees(1280), 3);
    }

    private static VirtualCameraSource Desk(Mat page, int seed = 1, bool kept = false) =>
        new(new DeskLayout().Add(new PagePlacement("page", page, 0.21f, 0.297f, Vector2.Zero, ImageKept: kept)), seed: seed);

    private static Mat Frame(VirtualCameraSource desk)
    {
        desk.TryGetFrame(out var frame);
        // The wrapper only borrows the frame's pixel array, so the clone gives the caller an image
        // with its own memory, which the caller disposes.
        using var wrapped = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Pixels);
        return wrapped.Clone();
    }

    private static bool IsGreen(Mat image, Point2f at)
    {
        // At takes the row first, so y comes before x.
        var p = image.At<Vec3b>((int)Math.Round(at.Y), (int)Math.Round(at.X));
        return p.Item1 > p.Item0 + 60 && p.Item1 > p.Item2 + 60;
    }

    private static double Sharpness(Mat image, Rect region)
    {
        using var part = new Mat(image, region);
        using var grey = new Mat();
        using var edges = new Mat();
        Cv2.CvtColor(part, grey, ColorConversionCodes.BGR2GRAY);
        // Smoothing first keeps pixel noise from passing for sharp detail, as the Laplacian
        // responds strongly to it.
        Cv2.GaussianBlur(grey, grey, new Size(0, 0), 1.5);
        Cv2.Laplacian(grey, edges, MatType.CV_32F);
        Cv2.MeanStdDev(edges, out _, out var deviation);
        return deviation.Val0;
    }

    private static double Sharpness(Mat image)
    {
        // Along the motion (the picture slides up and down), at a quarter of the size where sensor noise no longer drowns the edges.
        using var grey = new Mat();
        using var small = new Mat();
        using var edges = new Mat();
        Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
        Cv2.Resize(grey, small, new Size(grey.Width / 4, grey.Height / 4), 0, 0, InterpolationFlags.Area);
        // Differentiates down the image only; float output keeps negative slopes, which an 8-bit
        // image would clip to zero.
        Cv2.Sobel(small, edges, MatType.CV_32F, 0, 1);
        Cv2.MeanStdDev(edges, out _, out var deviation);
        return deviation.Val0;
    }
}
