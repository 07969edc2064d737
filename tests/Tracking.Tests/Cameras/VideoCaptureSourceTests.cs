/*
 * Plays video files as the camera, first read frame by frame from the source, then through the
 * tracking backend in a headless world, and checks the message given for what cannot be played.
 * The tests make their own videos: the rendered desk recorded to an AVI, or plain grey frames in a
 * chosen size. These go to a temporary folder, which Dispose deletes after the test's own sources
 * are closed.
 */
using OpenCvSharp;
using Trailbook.Engine.Hosting;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tests.Fixtures;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Cameras;

[Collection(PageCollection.Name)]
public sealed class VideoCaptureSourceTests(PageFixture pages) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and fixed names
    /// such as desk.avi cannot collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-video-").FullName;

    [Fact]
    public void Recorded_desk_video_plays_back_and_its_page_is_found()
    {
        var path = RecordDesk(5);
        using var source = VideoCaptureSource.OpenFile(path);
        using var tracker = new ImageTracker();
        tracker.Load(pages.Database);

        var frames = new List<CameraFrame>();
        // Reading ends when the source returns false at the end of the file. The first frame is
        // tracked only after the last was read, so its pixels must outlive the later reads.
        while (source.TryGetFrame(out var frame))
        {
            frames.Add(frame);
        }

        Assert.Equal(5, frames.Count);
        Assert.All(frames, f => Assert.Equal((1280, 720, FramePixelFormat.Bgr24), (f.Width, f.Height, f.Format)));
        Assert.True(frames[1].Timestamp > frames[0].Timestamp);
        Assert.Contains(tracker.Process(frames[0]).Targets, t => t.Name == PageFixture.Name(0));
    }

    [Fact]
    public async Task Recorded_desk_video_chosen_as_the_camera_shows_in_the_background_and_its_page_is_tracked()
    {
        var path = RecordDesk(10);
        using var host = new HeadlessHost();
        using var backend = new CameraTrackingBackend(CameraChoice.Parse($"file:{path}"));
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        var page = host.CreateObject("Page0").AddComponent<ImageTargetBehaviour>();
        page.trackableName = PageFixture.Name(0);
        session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));

        await host.WaitUntilAsync("the page to be tracked", () => page.CurrentStatus is TrackableStatus.Tracked, TimeSpan.FromSeconds(20));

        Assert.Null(backend.Problem);
        Assert.Equal((1280, 720), (session.VideoBackgroundTexture!.Width, session.VideoBackgroundTexture.Height));
    }

    [Fact]
    public void Source_that_cannot_open_gives_clear_error()
    {
        var missing = Path.Combine(_folder, "missing.mp4");
        var text = Path.Combine(_folder, "notes.mp4");
        File.WriteAllText(text, "not a video");

        // The first path does not exist and the second is plain text, so the two must fail for
        // different reasons. Index 57 needs a machine without a camera of that number.
        var notThere = Assert.Throws<CameraSourceException>(() => VideoCaptureSource.OpenFile(missing));
        var notVideo = Assert.Throws<CameraSourceException>(() => VideoCaptureSource.OpenFile(text));
        var noCamera = Assert.Throws<CameraSourceException>(() => VideoCaptureSource.OpenCamera(57));

        Assert.Contains(missing, notThere.Message);
        Assert.Contains("not found", notThere.Message);
        Assert.Contains(text, notVideo.Message);
        Assert.Contains("decode", notVideo.Message);
        Assert.Equal("cannot open camera 57: no such camera, or it is in use", noCamera.Message);
    }

    [Theory]
    [InlineData(0, 640, 360, "it holds no frames")]
    [InlineData(1, 4000, 2200, "its frames of 4000x2200 are larger than the 3840x2160 this app decodes")]
    public void A_video_without_frames_or_with_frames_above_the_players_cap_is_a_camera_problem(int frames, int width, int height, string expected)
    {
        var path = Path.Combine(_folder, "odd.avi");
        // Leaving this block closes the AVI before the backend opens it. With 0 frames nothing is
        // written; 4000x2200 exceeds 3840x2160 both ways. Mat takes the height first, Size the
        // width.
        using (var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(width, height)))
        using (var grey = new Mat(height, width, MatType.CV_8UC3, Scalar.Gray))
        {
            for (var i = 0; i < frames; i++)
            {
                writer.Write(grey);
            }
        }

        using var backend = new CameraTrackingBackend(CameraChoice.Parse($"file:{path}"));

        // The constructor does not throw for a bad video: the reason is in Problem once it
        // returns.
        Assert.Equal($"cannot open video file '{path}': {expected}", backend.Problem);
    }

    /// <summary>The virtual desk over the first page, written as an MJPG AVI (what OpenCV plays back here).</summary>
    private string RecordDesk(int frames)
    {
        var path = Path.Combine(_folder, "desk.avi");
        using var desk = pages.Desk((0, System.Numerics.Vector2.Zero, 90));
        desk.LayFlatOver(PageFixture.Name(0), 0.5f);
        // The callback moves nothing, so the page is seen from one place throughout.
        DeskRecording.Write(desk, path, frames, 30, _ => { });
        return path;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
