/*
 * Checks the tracker with many targets: twenty pages in view at once, and two pages that must be
 * picked out among 96 others. Build turns pattern images into a database, the virtual desk
 * supplies frames and true corners, and Process is called directly, so the results belong to the
 * frame just given. Images made here are disposed at the end of each test, but those from the
 * shared fixture are not.
 */
using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tests.Fixtures;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Tracker;

[Collection(PageCollection.Name)]
public sealed class ManyTargetsTests(PageFixture pages)
{
    [Fact]
    public void Twenty_pages_in_view_are_all_followed()
    {
        var images = Enumerable.Range(0, 20).Select(i => i < 4 ? pages.Pages[i] : PatternPage.Create(500 + i)).ToList();
        using var database = Build(images);
        var layout = new DeskLayout();
        for (var i = 0; i < images.Count; i++)
        {
            // Landscape sheets in five columns and four rows, close together.
            var centre = new Vector2((i % 5 - 2) * 0.307f, (1.5f - i / 5) * 0.22f);
            // The whole-number division i / 5 gives the row, so sheet 0 lies at (-0.614, 0.33) and
            // sheet 19 at (0.614, -0.33).
            layout.Add(new PagePlacement(database.Targets[i].Name, images[i], PageFixture.PageWidth, database.Targets[i].HeightMetres, centre, 90));
        }
        using var desk = new VirtualCameraSource(layout);
        desk.Device.LayFlatOver(Vector3.Zero, 1.36f);
        using var tracker = new ImageTracker();
        tracker.Load(database);

        TrackingResults results = TrackingResults.Empty(TimeSpan.Zero);
        // Only the last of the 25 results is judged, which leaves the tracker time to pick up the
        // pages over several frames.
        for (var frame = 0; frame < 25; frame++)
        {
            desk.TryGetFrame(out var image);
            results = tracker.Process(image);
        }

        foreach (var target in database.Targets)
        {
            var truth = desk.Truth(target.Name);
            // Checks the layout first, so that a sheet outside the picture is not blamed on the
            // tracker.
            Assert.True(truth.FullyInView, $"{target.Name} is not in view");
            var result = results.Find(target.Name);
            Assert.True(result?.Status == TrackableStatus.Tracked, $"{target.Name}: {result?.Status}");
            Assert.True(result!.Corners.Zip(truth.Corners).All(c => Vector2.Distance(c.First, c.Second) < 5), $"{target.Name} corners off");
        }
        // The first four images belong to the fixture, which other tests still use.
        foreach (var image in images.Skip(4))
        {
            image.Dispose();
        }
    }

    [Fact]
    public void Right_page_is_picked_out_of_a_hundred()
    {
        var images = Enumerable.Range(0, 96).Select(i => PatternPage.Create(2000 + i, 413, 584)).ToList();
        using var others = Build(images, "other");
        using var desk = pages.Desk((2, Vector2.Zero, 0), (1, new Vector2(0.3f, 0), 0));
        using var tracker = new ImageTracker();
        tracker.Load(others);
        tracker.Load(pages.Database);
        desk.Device.Position = new Vector3(0.15f, 0.5f, -0.25f);
        desk.Device.LookAt(new Vector3(0.15f, 0, 0));

        var names = new HashSet<string>();
        for (var frame = 0; frame < 3; frame++)
        {
            desk.TryGetFrame(out var image);
            // Names are gathered over all three frames, so a wrong page fails the test even if it
            // shows up only once.
            names.UnionWith(tracker.Process(image).Targets.Select(t => t.Name));
        }

        Assert.Equal(new[] { PageFixture.Name(1), PageFixture.Name(2) }, names.Order());
        foreach (var image in images)
        {
            image.Dispose();
        }
    }

    /// <summary>
    /// Targets are named by prefix and index, such as sheet0 or other0, so databases with different
    /// prefixes can be told apart. The caller disposes the result.
    /// </summary>
    private static TargetDatabase Build(IReadOnlyList<Mat> images, string prefix = "sheet")
    {
        var builder = new TargetDatabaseBuilder();
        for (var i = 0; i < images.Count; i++)
        {
            builder.Add($"{prefix}{i}", images[i], PageFixture.PageWidth);
        }
        return builder.Build(prefix);
    }
}
