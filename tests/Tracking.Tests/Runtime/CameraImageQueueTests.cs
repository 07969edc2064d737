/*
 * Checks the queue that holds camera images until the poses of their frame are known. Taking by
 * timestamp hands over that image and drops the older ones, taking with null hands over the
 * newest, and returned pixel buffers serve again for later frames.
 */
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Runtime;

namespace Trailbook.Tracking.Tests.Runtime;

public sealed class CameraImageQueueTests
{
    /// <summary>A 2x2 BGR frame whose top-left pixel carries the frame number in its red channel.</summary>
    private static CameraFrame Frame(int number) => new(
        [0, 0, (byte)number, 1, 2, 3, 4, 5, 6, 7, 8, 9],
        2, 2, FramePixelFormat.Bgr24, TimeSpan.FromMilliseconds(33 * number), new CameraIntrinsics(2, 2, 1, 1));

    [Fact]
    public void The_image_of_the_frame_the_poses_came_from_is_taken_with_its_older_images_converted_bottom_row_first_and_a_frame_not_queued_takes_nothing()
    {
        var queue = new CameraImageQueue();
        for (var i = 1; i <= 4; i++)
        {
            queue.Add(Frame(i));
        }

        var shown = queue.Take(Frame(2).Timestamp)!;

        Assert.Equal(Frame(2).Timestamp, shown.Timestamp);
        // Rows are stored bottom first, so in a 2x2 image index 2 starts the top row: its BGR
        // bytes 0, 0, 2 become red 2.
        Assert.Equal(new Color32(2, 0, 0), shown.Pixels[2]);
        Assert.Equal(new Color32(3, 2, 1), shown.Pixels[3]);
        Assert.Equal(new Color32(6, 5, 4), shown.Pixels[0]);
        // Taking frame 2 also removed frame 1, leaving 3 and 4.
        Assert.Equal(2, queue.Count);
        Assert.Null(queue.Take(TimeSpan.FromSeconds(9)));
        Assert.Null(queue.Take(Frame(1).Timestamp));
        Assert.Equal(2, queue.Count);
        Assert.Equal(Frame(4).Timestamp, queue.Take(null)!.Timestamp);
        Assert.Null(queue.Take(null));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_image_and_reuses_returned_buffers()
    {
        var queue = new CameraImageQueue(capacity: 2);
        queue.Add(Frame(1));
        queue.Add(Frame(2));
        queue.Add(Frame(3));
        Assert.Null(queue.Take(Frame(1).Timestamp));
        Assert.Equal(Frame(3).Timestamp, queue.Take(null)!.Timestamp);

        // Four pixels, as a 2x2 frame needs; the test wants this very array back.
        var buffer = new Color32[4];
        queue.Return(buffer);
        queue.Add(Frame(5));
        Assert.Same(buffer, queue.Take(null)!.Pixels);
    }
}
