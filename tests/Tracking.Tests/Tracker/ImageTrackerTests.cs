/*
 * Plays frames from a virtual desk, where each page's true pose is known, into the image tracker
 * and compares what it reports with that truth. A test lays pages out through the shared page
 * fixture, gets a tracker loaded with the fixture's database from Tracker(), and moves the desk's
 * device before taking frames. Scripted paths go through SequenceRun, which pairs each frame's
 * result with its truth. Other tests call Process for an immediate answer, or Submit to go through
 * the worker thread, whose results and released frames arrive later and have to be waited for.
 */
using System.Numerics;
using Trailbook.TestSupport;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tests.Fixtures;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;
using Xunit.Abstractions;

namespace Trailbook.Tracking.Tests.Tracker;

[Collection(PageCollection.Name)]
public sealed class ImageTrackerTests(PageFixture pages, ITestOutputHelper output)
{
    private static readonly string Page = PageFixture.Name(0);

    [Fact]
    public void Still_page_holds_still_and_its_pose_is_right()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90), (2, new Vector2(0, 0.3f), 0));
        using var tracker = Tracker();
        desk.Device.Position = new Vector3(0.02f, 0.45f, -0.12f);
        desk.Device.LookAt(Vector3.Zero);

        var run = SequenceRun.Run(desk, tracker, Page, 40, _ => { });

        // The opening five frames are left out because a page just found is reported as detected
        // before it is tracked; the other 35 must all be tracked.
        var still = run.Skip(5).ToList();
        Assert.All(still, f => Assert.Equal(TrackableStatus.Tracked, f.Result?.Status));
        // Root mean square over the four corners of each corner's distance from its own mean
        // place. A constant offset therefore adds nothing to the jitter, which is why the pose is
        // compared with the truth separately below.
        var jitter = Math.Sqrt(Enumerable.Range(0, 4).Average(c =>
        {
            var mean = still.Aggregate(Vector2.Zero, (sum, f) => sum + f.Result!.Corners[c]) / still.Count;
            return still.Average(f => Vector2.DistanceSquared(f.Result!.Corners[c], mean));
        }));
        output.WriteLine($"still page: corner jitter {jitter:F4} px RMS");
        Assert.True(jitter < 0.1, $"corner jitter {jitter:F3} px RMS");
        var pose = still[^1].Result!.CameraFromTarget;
        var truth = still[^1].Truth.CameraFromTarget;
        Assert.True(Vector3.Distance(pose.Position, truth.Position) < 0.005f, $"position off by {Vector3.Distance(pose.Position, truth.Position):F4} m");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // half a degree is tested against the cosine of a quarter degree. Abs is needed because q
        // and -q are the same rotation.
        Assert.True(Math.Abs(Quaternion.Dot(pose.Rotation, truth.Rotation)) > Math.Cos(0.5 * Math.PI / 180 / 2), "rotation off by more than half a degree");
    }

    [Fact]
    public void Page_filling_five_percent_of_the_frame_is_found()
    {
        using var desk = pages.Desk((1, Vector2.Zero, 0));
        using var tracker = Tracker();
        desk.LayFlatOver(PageFixture.Name(1), 1.29f);
        var area = Area(desk.Truth(PageFixture.Name(1)).Corners);
        // Checks the set-up and not the tracker: the height of 1.29 m must leave the page between
        // 41,472 and 46,080 of the frame's 921,600 pixels, or the test would no longer be about a
        // page this small.
        Assert.InRange(area / (1280 * 720), 0.045, 0.05);

        var run = SequenceRun.Run(desk, tracker, PageFixture.Name(1), 6, _ => { });

        Assert.True(SequenceRun.FramesToFind(run) <= 2);
        Assert.True(run[^1].CornerError < 5, $"corners off by {run[^1].CornerError:F1} px");
    }

    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.6f, 45f)]
    [InlineData(0.9f, 65f)]
    [InlineData(0.6f, 70f)]
    public void Page_is_found_close_up_and_steeply_seen(float distance, float tiltDegrees)
    {
        using var desk = pages.Desk((2, Vector2.Zero, 0));
        using var tracker = Tracker();
        var tilt = tiltDegrees * MathF.PI / 180;
        // Moves the camera on an arc around the page's centre, so tilting never changes the
        // distance. At 0.6 m and 70 degrees it sits about 0.21 m up and 0.56 m to the side; at 0
        // degrees it is straight above.
        desk.Device.Position = distance * new Vector3(0, MathF.Cos(tilt), -MathF.Sin(tilt));
        desk.Device.LookAt(Vector3.Zero);

        var run = SequenceRun.Run(desk, tracker, PageFixture.Name(2), 3, _ => { });

        Assert.True(run[^1].Found, $"not found from {distance} m at {tiltDegrees} degrees");
        Assert.True(run[^1].CornerError < 5, $"corners off by {run[^1].CornerError:F1} px");
    }

    [Fact]
    public void Page_that_leaves_the_view_keeps_its_pose_and_is_found_again_on_return()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90));
        using var tracker = Tracker();
        var run = SequenceRun.Run(desk, tracker, Page, 110, i =>
        {
            // Out to the side in a second, a pause, back in two seconds, slowing down at both ends as a hand does.
            var t = i < 30 ? i / 30f : i < 40 ? 1 : i < 100 ? 1 - (i - 40) / 60f : 0;
            // The cosine eases t into a sideways shift: t = 0.5 gives 0.25 m and t = 1 the full
            // 0.5 m. From frame 100 on t is 0, so the phone rests for the last ten frames and the
            // final corner error can be held under 1 px.
            desk.Device.LayFlatOver(new Vector3(0.5f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t)), 0, 0), 0.5f);
        });

        var gone = run.Where(f => f.Truth.Corners.All(c => c.X > 1279 || c.X < 0)).ToList();
        // Assert.All passes on an empty list, so a path that never took the page out of view has
        // to fail here.
        Assert.NotEmpty(gone);
        Assert.All(gone, f => Assert.Equal(TrackableStatus.ExtendedTracked, f.Result?.Status));
        var drift = gone.Max(f => Vector3.Distance(f.Result!.CameraFromTarget.Position, f.Truth.CameraFromTarget.Position));
        // Rounding can push the dot product slightly above 1, where Acos gives NaN; Min keeps it
        // in range.
        var turn = gone.Max(f => 2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(f.Result!.CameraFromTarget.Rotation, f.Truth.CameraFromTarget.Rotation)))) * 180 / Math.PI);
        Assert.True(drift < 0.01 && turn < 1, $"extended pose off by {drift:F4} m and {turn:F2} degrees");
        // Counting starts at the last frame with the page wholly out of view, so the frames of the
        // absence itself do not count against the tracker.
        Assert.True(SequenceRun.FramesToFind(run, from: gone[^1].Index) <= 2, $"found {SequenceRun.FramesToFind(run, gone[^1].Index)} frames after coming back");
        Assert.True(run[^1].Found && run[^1].CornerError < 1, $"corners off by {run[^1].CornerError:F2} px once the phone is still again");
    }

    [Fact]
    public void Coloured_in_page_is_found_as_reliably_as_the_blank_one()
    {
        var random = new Random(11);
        // ToList fixes the ten views. Left lazy, the sequence would draw new random numbers on
        // each pass, and the blank and the coloured-in page would be judged from different places.
        var views = Enumerable.Range(0, 10).Select(_ => (Height: 0.4f + 0.3f * random.NextSingle(), Tilt: 35f * random.NextSingle(), Turn: 360f * random.NextSingle())).ToList();

        int FoundIn(bool coloured)
        {
            using var desk = pages.Desk((3, Vector2.Zero, 0));
            if (coloured)
            {
                var brush = new Random(3);
                for (var stroke = 0; stroke < 120; stroke++)
                {
                    desk.Paint(PageFixture.Name(3), brush.NextSingle(), brush.NextSingle(), 0.015f + 0.03f * brush.NextSingle(),
                        new Rgb24((byte)brush.Next(80, 255), (byte)brush.Next(80, 255), (byte)brush.Next(80, 255)));
                }
            }
            var found = 0;
            foreach (var (height, tilt, turn) in views)
            {
                // A new tracker for each view makes every find a first-frame detection, with no
                // pose carried over from the view before.
                using var tracker = Tracker();
                // The sideways part has length sin(tilt) and the upward part below cos(tilt), so
                // together they form a unit vector and height is really the distance to the page's
                // centre.
                var direction = new Vector3(MathF.Sin(turn * MathF.PI / 180), 0, MathF.Cos(turn * MathF.PI / 180)) * MathF.Sin(tilt * MathF.PI / 180);
                desk.Device.Position = height * (direction + new Vector3(0, MathF.Cos(tilt * MathF.PI / 180), 0));
                desk.Device.LookAt(Vector3.Zero);
                // Without this the jump from the previous view would count as motion and blur the
                // frame.
                desk.HoldStill();
                desk.TryGetFrame(out var frame);
                var result = tracker.Process(frame).Find(PageFixture.Name(3));
                // A find counts only if all four corners lie within 5 px of the truth, compared in
                // corner order, so a page reported upside down is a miss.
                found += result is not null && result.Corners.Zip(desk.Truth(PageFixture.Name(3)).Corners).All(p => Vector2.Distance(p.First, p.Second) < 5) ? 1 : 0;
            }
            return found;
        }

        var blank = FoundIn(coloured: false);
        var colouredIn = FoundIn(coloured: true);
        output.WriteLine($"found in the first frame: blank {blank} of 10 views, coloured-in {colouredIn}");

        Assert.True(blank >= 9, $"blank page found in {blank} of 10 views");
        Assert.True(colouredIn >= blank - 1, $"coloured-in page found in {colouredIn} of 10 views, blank in {blank}");
    }

    [Fact]
    public void Worker_thread_hands_back_results_and_stop_starts_tracking()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90));
        desk.LayFlatOver(Page, 0.5f);
        // There is no using here because the test disposes the tracker itself, to see Submit throw
        // afterwards.
        var tracker = Tracker();
        // Each round submits a fresh frame, then looks for results. Having results is not enough,
        // as they may still say NoPose for the page.
        Waiting.Until("the worker to hand back the page found", () =>
            tracker.TryTakeResults(out var results) && results.StatusOf(Page) != TrackableStatus.NoPose, () =>
        {
            desk.TryGetFrame(out var frame);
            tracker.Submit(frame);
        }, interval: TimeSpan.FromMilliseconds(10));
        Assert.Null(tracker.LastError);

        tracker.Stop();
        desk.TryGetFrame(out var stopped);
        Assert.Empty(tracker.Process(stopped).Targets);
        Assert.False(tracker.IsRunning);
        tracker.Start();
        desk.TryGetFrame(out var started);
        // A frame submitted before the stop may still reach the worker after the start and find the page first.
        Assert.Contains(tracker.Process(started).StatusOf(Page), new[] { TrackableStatus.Detected, TrackableStatus.Tracked });
        // Stopping and starting keeps the loaded targets; only the unload below empties them.
        Assert.Equal(pages.Database.Targets.Select(t => t.Name), tracker.Targets.Select(t => t.Name));
        tracker.Unload(pages.Database);
        Assert.Empty(tracker.Targets);
        Assert.Empty(tracker.Process(started).Targets);

        tracker.Dispose();
        Assert.Throws<ObjectDisposedException>(() => tracker.Submit(started));
    }

    [Fact]
    public void A_page_followed_while_another_database_loads_is_still_followed_and_an_unload_lets_it_go()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90));
        desk.LayFlatOver(Page, 0.4f);
        using var tracker = Tracker();
        // Renders one frame and processes it on the calling thread, so each call moves tracking on
        // by exactly one frame.
        TrackableStatus Next()
        {
            desk.TryGetFrame(out var frame);
            return tracker.Process(frame).StatusOf(Page);
        }
        for (var i = 0; i < 5; i++)
        {
            Next();
        }
        Assert.Equal(TrackableStatus.Tracked, Next());

        using var extra = PatternPage.Create(313);
        using var later = new Trailbook.Tracking.Targets.TargetDatabaseBuilder().Add("later_page", extra, PageFixture.PageWidth).Build("later");
        tracker.Load(later);
        // Found afresh it would say detected: followed on, it is tracked in the very next frame.
        Assert.Equal(TrackableStatus.Tracked, Next());

        // The database unloaded here does not hold the followed page, yet the unload still ends
        // the following, unlike the load above.
        tracker.Unload(later);
        Assert.NotEqual(TrackableStatus.Tracked, Next());
    }

    [Fact]
    public void Every_submitted_frame_is_let_go_once_whether_processed_or_replaced()
    {
        using var desk = pages.Desk((0, Vector2.Zero, 90));
        desk.LayFlatOver(Page, 0.5f);
        using var tracker = Tracker();
        // FrameDone can be called from the worker while the test's thread reads the count, hence a
        // concurrent collection.
        var done = new System.Collections.Concurrent.ConcurrentBag<CameraFrame>();
        tracker.FrameDone = done.Add;
        var submitted = new List<CameraFrame>();
        for (var i = 0; i < 8; i++)
        {
            // Back to back, so that some wait and are replaced before the worker reaches them.
            desk.TryGetFrame(out var frame);
            submitted.Add(frame);
            tracker.Submit(frame);
        }
        Waiting.Until($"the tracker to let go of all {submitted.Count} frames", () => done.Count >= submitted.Count);

        // Sorting removes the order of release, which depends on timing; a frame missed or let go
        // twice still makes the lists differ.
        Assert.Equal(submitted.Select(f => f.Timestamp).Order(), done.Select(f => f.Timestamp).Order());
    }

    private ImageTracker Tracker()
    {
        var tracker = new ImageTracker();
        tracker.Load(pages.Database);
        return tracker;
    }

    /// <summary>
    /// Shoelace formula: half the sum of cross products of neighbouring corners, with % 4 joining
    /// the last corner to the first. Abs drops the sign, which depends on the winding. A rectangle
    /// of 100 by 50 sums to 10,000 and gives 5,000.
    /// </summary>
    private static double Area(Vector2[] corners) =>
        Math.Abs(Enumerable.Range(0, 4).Sum(i => (double)corners[i].X * corners[(i + 1) % 4].Y - (double)corners[i].Y * corners[(i + 1) % 4].X)) / 2;
}
