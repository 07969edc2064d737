using System.Numerics;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Tracker;

public sealed class SamplePageTests
{
    [Fact]
    public void SampleProductPagesAreFoundSideBySide()
    {
        using var pages = TestBedPages.Load();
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
}
