/*
 * Checks how a camera image is laid behind a view: scaled with its aspect kept until it covers the
 * view, then centred so that the surplus spills over evenly. A second test checks that the
 * vertical view angle describes only the part of the image left visible.
 */
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tracking.Tests.Runtime;

public sealed class VideoBackgroundLayoutTests
{
    private static readonly CameraImageInfo Image = new(1280, 720, 1108.5f, 1108.5f, 640, 360);

    /// <summary>A view is the AR view camera's rectangle on screen; the image covers it, centred on it.</summary>
    [Theory]
    [InlineData(0, 0, 540, 960, -583.3333f, 0, 1706.6666f, 960)]
    [InlineData(0, 0, 960, 540, 0, 0, 960, 540)]
    [InlineData(0, 0, 1000, 400, 0, -81.25f, 1000, 562.5f)]
    [InlineData(0, 140, 540, 708, -359.3333f, 140, 1258.6666f, 708)]
    [InlineData(0, 100, 960, 328, 0, -6, 960, 540)]
    [InlineData(0, 120, 1000, 400, 0, 38.75f, 1000, 562.5f)]
    public void The_camera_image_covers_the_view_centred_on_it(float viewX, float viewY, float viewWidth, float viewHeight, float x, float y, float width, float height)
    {
        // For the 540 by 960 view the height decides the scale: 960 / 720 = 1.3333, so the width
        // is 1706.67 and x is (540 - 1706.67) / 2 = -583.33.
        var view = new RectF(viewX, viewY, viewWidth, viewHeight);
        Assert.Equal(new RectF(x, y, width, height), VideoBackgroundLayout.ScreenRect(Image, view), new RectComparer());
    }

    [Fact]
    public void The_view_angle_follows_the_image_that_shows_on_screen()
    {
        // A view narrower than 16:9 shows the full image height, so the angle is the camera's own,
        // about 36 degrees.
        var imageVertical = 2 * MathF.Atan(360 / 1108.5f) * 180 / MathF.PI;
        Assert.Equal(imageVertical, VideoBackgroundLayout.VerticalFieldOfView(Image, 540f / 960f), 3);
        // At aspect 2.5 the full width shows and only 640 / 2.5 = 256 pixels remain on either side
        // of the centre line, about 26 degrees.
        var wide = VideoBackgroundLayout.VerticalFieldOfView(Image, 2.5f);
        Assert.Equal(2 * MathF.Atan(640 / 1108.5f / 2.5f) * 180 / MathF.PI, wide, 3);
        Assert.True(wide < imageVertical);
    }

    private sealed class RectComparer : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) =>
            MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

        /// <summary>
        /// Rectangles within the tolerance count as equal, so they must share a hash code; a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(RectF rect) => 0;
    }
}
