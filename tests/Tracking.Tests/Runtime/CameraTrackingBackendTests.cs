/*
 * Runs the tracking backend as an app would, with a session and AR camera in a headless world, fed
 * by the virtual desk or a recorded video. The usual path is to load the page database, wait until
 * the desk is laid out with it, move the virtual phone through WithVirtualCamera, and let the host
 * run until a page's status or the background picture changes. Other tests call the backend alone,
 * or check the reading of camera options. Desk changes and tracking results do not arrive at once,
 * so the tests wait for conditions with a limit of 20 seconds.
 */
using System.Numerics;
using OpenCvSharp;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tests.Fixtures;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Runtime;

[Collection(PageCollection.Name)]
public sealed class CameraTrackingBackendTests(PageFixture pages)
{
    [Fact]
    public async Task The_virtual_desk_shows_the_loaded_pages_and_a_page_looked_at_is_found_and_anchors_the_camera()
    {
        using var host = new HeadlessHost();
        var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(host.World, backend);
        var arCamera = host.CreateObject("ARCamera");
        arCamera.AddComponent<ArCamera>();
        var page = host.CreateObject("Page0").AddComponent<ImageTargetBehaviour>();
        page.trackableName = PageFixture.Name(0);
        var other = host.CreateObject("Page1").AddComponent<ImageTargetBehaviour>();
        other.trackableName = PageFixture.Name(1);

        var loaded = session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));
        Assert.Equal(4, loaded.Count);
        Assert.Equal(PageFixture.PageWidth, page.Size.X, 4);
        AwaitDesk(backend);

        Assert.True(backend.WithVirtualCamera(desk => desk.LayFlatOver(PageFixture.Name(0), 0.3f)));
        await host.WaitUntilAsync("the page to be tracked", () => page.CurrentStatus is TrackableStatus.Tracked, TimeSpan.FromSeconds(20));
        Assert.Equal(InitializationState.Initialized, session.State);
        Assert.NotNull(session.VideoBackgroundTexture);
        Assert.Equal((1280, 720), (session.VideoBackgroundTexture!.Width, session.VideoBackgroundTexture.Height));

        var camera = arCamera.Transform;
        // The phone was laid 0.3 above the page, so the pose measured from the picture may be off
        // by 0.05 at most.
        Assert.InRange(Vector3.Distance(camera.Position, page.Transform.Position), 0.25f, 0.35f);
        // A dot product of 0.95 allows a tilt of about 18 degrees from straight down.
        Assert.True(Vector3.Dot(camera.Forward, -Vector3.UnitY) > 0.95f, $"the camera looks down at the page, forward {camera.Forward}");

        // Turning the phone by 80 degrees swings the page out of its view, so the page's status
        // must fall back.
        backend.WithVirtualCamera(desk => desk.Device.Turn(0, 80));
        await host.WaitUntilAsync("the page to be lost", () => page.CurrentStatus is not TrackableStatus.Tracked and not TrackableStatus.Detected, TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// A recording played as the camera: a page held still beside print the database does not know (which the tracker
    /// searches at length, so it falls behind the camera now and then), then a cut to that print alone (a recording
    /// has no odometry to keep the page by). The page may be found on a picture only with poses measured on that very
    /// picture, and on none after the cut but the first.
    /// </summary>
    [Fact]
    public async Task The_page_is_found_only_on_pictures_its_poses_were_measured_on_and_not_after_a_cut_away_from_it()
    {
        // At 30 frames a second the page is seen for 1.5 seconds, and the unknown print for as
        // long again.
        const int PageFrames = 45;
        var video = Path.Combine(pages.Folder, "cut.avi");
        // The fixture's pages are made from the numbers 101 to 104, so 977 gives a print its
        // database lacks. Lying 0.6 wide around x = 0.45, it starts at 0.15, just beside the
        // page's edge at 0.105.
        using (var unknown = PatternPage.Create(977))
        using (var desk = new VirtualCameraSource(new DeskLayout()
            .Add(new PagePlacement(PageFixture.Name(0), pages.Pages[0], PageFixture.PageWidth, PageFixture.PageWidth * pages.Pages[0].Height / pages.Pages[0].Width, Vector2.Zero))
            .Add(new PagePlacement("unknown", unknown, 0.6f, 0.6f * unknown.Height / unknown.Width, new Vector2(0.45f, 0)))))
        {
            DeskRecording.Write(desk, video, PageFrames * 2, 30, frame =>
            {
                // The phone is put back over the page before each move, so the 0.45 is counted
                // from the page each time.
                desk.LayFlatOver(PageFixture.Name(0), 0.45f);
                desk.Device.Move(new Vector3(frame < PageFrames ? 0 : 0.45f, 0, 0));
                // True for frames 0 and 45, the first of each view.
                if (frame % PageFrames == 0)
                {
                    // A cut, not a swing: the first picture of each view holds nothing of the other.
                    desk.HoldStill();
                }
            });
        }
        using var host = new HeadlessHost();
        var backend = new CameraTrackingBackend(new CameraChoice(CameraKind.VideoFile, 0, video));
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        var page = host.CreateObject("Page0").AddComponent<ImageTargetBehaviour>();
        page.trackableName = PageFixture.Name(0);
        session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));

        var cut = TimeSpan.FromSeconds(PageFrames / 30.0);
        // The time check ties this to the view before the cut: a page found on a later picture
        // would not be a valid start.
        await host.WaitUntilAsync("the page to be tracked", () => page.CurrentStatus is TrackableStatus.Tracked && backend.PictureTakenAt < cut, TimeSpan.FromSeconds(20));
        // A set, because the condition below may be checked several times on one picture, which
        // must count once.
        var (mismatched, lingering) = (new List<string>(), new HashSet<TimeSpan>());
        // The condition also serves as the probe: each check records what is wrong at that moment,
        // and it ends the wait at the picture taken 0.5 seconds after the cut, at 2.0 seconds.
        await host.WaitUntilAsync("the pictures after the cut", () =>
        {
            var found = TrackableStatusRules.IsFoundWide(page.CurrentStatus);
            // Both times are read from the recording's clock, so they are equal only when the
            // poses came from the picture on show.
            if (found && backend.PosesMeasuredAt != backend.PictureTakenAt)
            {
                mismatched.Add($"picture {backend.PictureTakenAt.TotalMilliseconds:F0} ms with poses of {backend.PosesMeasuredAt.TotalMilliseconds:F0} ms");
            }
            if (found && backend.PictureTakenAt >= cut)
            {
                lingering.Add(backend.PictureTakenAt);
            }
            return backend.PictureTakenAt >= cut + TimeSpan.FromSeconds(0.5);
        }, TimeSpan.FromSeconds(20));

        Assert.Empty(mismatched);
        Assert.True(lingering.Count <= 1, $"the page stayed found on {lingering.Count} pictures after the cut: {string.Join(", ", lingering.Order().Select(t => $"{t.TotalMilliseconds:F0} ms"))}");
        // The limit is 1.55 seconds: pictures at 1.500 and 1.533 pass and one at 1.567 fails. The
        // count above allows just one of them, which need not be the very first if a picture was
        // skipped.
        Assert.DoesNotContain(lingering, t => t > cut + TimeSpan.FromSeconds(1.5 / 30));
    }

    [Fact]
    public void The_virtual_phone_answers_the_keys_only_while_a_scene_has_a_running_AR_camera()
    {
        using var host = new HeadlessHost();
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(host.World, backend);
        session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));
        AwaitDesk(backend);
        host.World.AddSystem(new VirtualCameraControls(backend));
        // Reads the position inside the callback, the way the desk is reached, and carries it out
        // in a local.
        Vector3 Phone()
        {
            var at = Vector3.Zero;
            backend.WithVirtualCamera(desk => at = desk.Device.Position);
            return at;
        }
        var start = Phone();

        // The key is pressed once and not released, so the AR camera added further down is what
        // differs between the two halves.
        host.World.Input.PressKey(KeyCode.W);
        host.Step(5);
        Assert.Equal(start, Phone());

        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        host.Step(5);
        Assert.True(Phone().Z > start.Z, $"the phone moved forward from {start} to {Phone()}");
    }

    [Fact]
    public async Task The_desk_lays_out_a_pages_printed_art_where_it_is_given_and_the_grey_copy_elsewhere()
    {
        using var host = new HeadlessHost();
        // OpenCV orders the colour blue, green, red, so this is red 42, green 157, blue 143.
        // Declared before the backend that uses it, the image is disposed after it.
        using var teal = new Mat(400, 300, MatType.CV_8UC3, new Scalar(143, 157, 42));
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual) { PrintedPages = name => name == PageFixture.Name(0) ? teal : null };
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));
        AwaitDesk(backend);

        // Without a picture wider than 16 pixels this gives the default colour, all zeros, which
        // passes neither wait below: one needs green above 110, the other red above 40.
        Color32 Middle() => session.VideoBackgroundTexture is Texture2D { Width: > 16 } image ? image.GetPixel32(image.Width / 2, image.Height / 2) : default;
        backend.WithVirtualCamera(desk => desk.LayFlatOver(PageFixture.Name(0), 0.1f));
        // The art's green exceeds its red by 115; asking for 60 leaves room for shading, while a
        // grey pixel has hardly any difference.
        await host.WaitUntilAsync("the teal page in the picture", () => Middle() is { G: > 110, R: < 90 } c && c.G - c.R > 60, TimeSpan.FromSeconds(20));
        backend.WithVirtualCamera(desk => desk.LayFlatOver(PageFixture.Name(1), 0.1f));
        await host.WaitUntilAsync("the grey page in the picture", () => Middle() is var c && Math.Abs(c.G - c.R) < 25 && c.R > 40, TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_book_opens_with_the_phone_taking_in_its_first_page_whole_and_no_other_page_in_the_picture()
    {
        using var host = new HeadlessHost();
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(host.World, backend);
        host.CreateObject("ARCamera").AddComponent<ArCamera>();
        var first = host.CreateObject("Page0").AddComponent<ImageTargetBehaviour>();
        first.trackableName = PageFixture.Name(0);
        session.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));
        AwaitDesk(backend);

        var truths = new List<PageTruth>();
        // The phone has not been moved by the test, so these are the corners as the opening pose
        // shows them, with the first page of the desk at index 0.
        backend.WithVirtualCamera(desk => truths.AddRange(desk.PageNames.Select(desk.Truth)));
        // The AR view between the portrait screen's header and bottom bar (540 x 708) shows the picture's full height
        // and the middle 549 of its 1280 pixels across.
        Assert.All(truths[0].Corners, c => Assert.True(c.X is > 640 - 274 and < 640 + 274 && c.Y is > 0 and < 720, $"corner {c} outside the AR view"));
        foreach (var other in truths.Skip(1))
        {
            // All corners must lie past the same side: a page with corners beyond both sides would
            // stretch across the picture. A page behind the phone passes wherever its corners
            // fall.
            Assert.True(other.Corners.All(c => c.X > 1280) || other.Corners.All(c => c.X < 0) || !other.InFront,
                $"{other.Name} is in the picture beside the first page: {string.Join(", ", other.Corners)}");
        }
        await host.WaitUntilAsync("the first page to be found", () => first.CurrentStatus is TrackableStatus.Tracked or TrackableStatus.Detected, TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Another_book_opened_straight_after_the_last_starts_the_phone_over_its_own_first_page()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-second-book-").FullName;
        try
        {
            var builder = new TargetDatabaseBuilder();
            builder.Add("other0", pages.Pages[2], PageFixture.PageWidth);
            using (var built = builder.Build("other"))
            {
                built.Save(folder);
            }
            using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
            backend.LoadDatabase(Path.Combine(pages.Folder, "pages.xml"), Path.Combine(pages.Folder, "pages.dat"));
            AwaitDesk(backend);
            // Turned away from the first book, so that a pose carried over to the next one could
            // be told from a fresh start.
            backend.WithVirtualCamera(desk => desk.Device.Turn(0, 80));

            // Leaving one book and opening the next happens between two frames: the empty desk is never laid out.
            // (The backend's own calls: the session's unload waits on its loading worker and would land at any time.)
            backend.UnloadAllDatabases();
            backend.LoadDatabase(Path.Combine(folder, "other.xml"), Path.Combine(folder, "other.dat"));
            AwaitDesk(backend);

            // The two start out different, so the test fails if the callback is not run.
            var (held, expected) = (Vector3.Zero, Vector3.One);
            backend.WithVirtualCamera(desk =>
            {
                // Read before HoldOver, which moves the phone to the pose it is compared with.
                held = desk.Device.Position;
                desk.HoldOver("other0");
                expected = desk.Device.Position;
            });
            Assert.Equal(expected, held);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_pair_is_a_clear_error_and_the_session_goes_on()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-bad-pair-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "bad.xml"), "<not a database");
            File.WriteAllBytes(Path.Combine(folder, "bad.dat"), [1, 2, 3]);
            using var host = new HeadlessHost();
            using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
            var session = ArSession.Install(host.World, backend);
            // The kind of exception is left open; what counts is that its message names the file.
            var error = Assert.ThrowsAny<Exception>(() => session.LoadDatabase(Path.Combine(folder, "bad.xml"), Path.Combine(folder, "bad.dat")));
            Assert.Contains("bad.xml", error.Message, StringComparison.Ordinal);
            // The world must still step after the failed load, and no target may be left from it.
            host.Step(3);
            Assert.Empty(session.Targets);
        }
        finally
        {
            // The backend and host are disposed on leaving the try block, before their folder
            // goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Waits until the desk is laid out again with the pages just loaded. The camera's thread may be laying it out when
    /// the test acts on the desk, and the phone then still holds the last desk, whose moves the new one does not keep.
    /// </summary>
    private static void AwaitDesk(CameraTrackingBackend backend) =>
        Assert.True(SpinWait.SpinUntil(() => !backend.DeskLayoutDue, TimeSpan.FromSeconds(20)), "the desk was not laid out again with the loaded pages");

    /// <summary>
    /// Where the text gives no index or path, 0 and null are expected: "webcam" means index 0, and
    /// "webcam:2" index 2.
    /// </summary>
    [Theory]
    [InlineData("virtual", CameraKind.Virtual, 0, null)]
    [InlineData("webcam", CameraKind.Webcam, 0, null)]
    [InlineData("webcam:2", CameraKind.Webcam, 2, null)]
    [InlineData("file:/tmp/a.mp4", CameraKind.VideoFile, 0, "/tmp/a.mp4")]
    public void Camera_choices_are_read_from_their_option_text(string text, CameraKind kind, int index, string? path)
    {
        Assert.Equal(new CameraChoice(kind, index, path), CameraChoice.Parse(text));
    }
}
