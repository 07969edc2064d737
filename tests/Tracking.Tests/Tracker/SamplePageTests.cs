using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Tracker;

public sealed class SamplePageTests
{
    private static readonly string[] Pages = ["tower_model", "tower_explode", "tower_sound", "tower_float"];

    [Fact]
    public void SampleProductPagesAreFoundSideBySide()
    {
        var folder = PagesFolder();
        var images = Pages.Select(p => Cv2.ImRead(Path.Combine(folder, p + ".png"))).ToList();
        var builder = new TargetDatabaseBuilder();
        foreach (var (name, image) in Pages.Zip(images))
        {
            builder.Add(name, image, 0.21f);
        }
        using var database = builder.Build("ostrel_tower");
        using var desk = new VirtualCameraSource(DeskLayout.Grid(Pages.Zip(images, (n, i) => (n, i, 0.21f)), perRow: 4));
        desk.Device.Position = new Vector3(0, 0.75f, -0.3f);
        desk.Device.LookAt(Vector3.Zero);
        using var tracker = new ImageTracker();
        tracker.Load(database);

        TrackingResults results = TrackingResults.Empty(TimeSpan.Zero);
        for (var frame = 0; frame < 3; frame++)
        {
            desk.TryGetFrame(out var image);
            results = tracker.Process(image);
        }

        foreach (var page in Pages)
        {
            var found = results.Find(page);
            Assert.True(found is not null, $"{page} not found");
            Assert.True(found.Corners.Zip(desk.Truth(page).Corners).All(c => Vector2.Distance(c.First, c.Second) < 5), $"{page} corners off");
        }
        images.ForEach(i => i.Dispose());
    }

    private static string PagesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "products", "ostrel_tower", "pages");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/products/ostrel_tower/pages not found above " + AppContext.BaseDirectory);
    }
}
