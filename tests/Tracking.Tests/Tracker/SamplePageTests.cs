/*
 * Checks the tracker on the test bed's own sample pages, which look enough alike to be mistaken
 * for each other. One test views the pages together and compares corners with the truth. The other
 * jumps the camera from page to page and checks each frame, since an old outline left hanging over
 * a neighbour would show only for a moment.
 */
using System.Numerics;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Tracker;

public sealed class SamplePageTests
{
    [Fact]
    public void Sample_product_pages_are_found_side_by_side()
    {
        using var pages = TestBedPages.Load();
        // Names and images are paired by position, so both lists must be in the same order.
        using var desk = new VirtualCameraSource(DeskLayout.Grid(TestBedPages.Names.Zip(pages.Images, (n, i) => (n, i, TestBedPages.PageWidth)), perRow: 4));
        desk.Device.Position = new Vector3(0, 0.75f, -0.3f);
        desk.Device.LookAt(Vector3.Zero);
        using var tracker = new ImageTracker();
        tracker.Load(pages.Database);

        TrackingResults results = TrackingResults.Empty(TimeSpan.Zero);
        for (var frame = 0; frame < 3; frame++)
        {
            desk.TryGetFrame(out var image);
            results = tracker.Process(image);
        }

        foreach (var page in TestBedPages.Names)
        {
            var found = results.Find(page);
            Assert.True(found is not null, $"{page} not found");
            Assert.True(found.Corners.Zip(desk.Truth(page).Corners).All(c => Vector2.Distance(c.First, c.Second) < 5), $"{page} corners off");
        }
    }

    [Fact]
    public void Jumping_to_a_look_alike_neighbour_shows_the_neighbour_not_the_old_page()
    {
        using var pages = TestBedPages.Load();
        using var desk = pages.Desk();
        using var tracker = new ImageTracker();
        tracker.Load(pages.Database);
        // The first move changes only the height over the same page, the next two jump to another
        // page at an unchanged height.
        var stops = new[] { ("tower_model", 0.3f), ("tower_model", 0.22f), ("tower_explode", 0.22f), ("tower_float", 0.22f) };
        const int perStop = 8;

        for (var i = 0; i < stops.Length * perStop; i++)
        {
            // Whole-number division picks the stop: frame 17 gives 17 / 8 = 2, which is
            // tower_explode.
            var (page, height) = stops[i / perStop];
            desk.LayFlatOver(page, height);
            desk.TryGetFrame(out var frame);
            var results = tracker.Process(frame);

            // Looks at each page that has a pose, not just the one under the phone. A page left
            // behind may still be reported, but only within 10 px of where it really lies.
            foreach (var result in results.Targets.Where(t => t.Status != TrackableStatus.NoPose))
            {
                var error = OutlineError.Pixels(result, desk.Truth(result.Name), desk.Width, desk.Height, desk.Intrinsics);
                Assert.True(error < 10, $"frame {i}: {result.Name} ({result.Status}) shown {error:F0} px from where it lies");
            }
            // True at frames 3, 11, 19 and 27, the fourth frame of each stop, so the tracker has
            // had three more frames since the jump.
            if (i % perStop == 3)
            {
                Assert.True(results.StatusOf(page) is TrackableStatus.Detected or TrackableStatus.Tracked, $"{page} not found 3 frames after the phone came over it");
            }
        }
    }
}
