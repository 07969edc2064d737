using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.Tests.Tracker;

/// <summary>Real photographs and footage from Debian's opencv-doc, where the virtual desk's clean pages cannot stand in.</summary>
public sealed class RealPhotographTests
{
    public static TheoryData<string> Pairs => new(RealPair.OpenCvDoc().Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_real_object_in_a_real_scene_is_found_within_three_frames_and_placed_within_5_px_of_the_truth(string name)
    {
        var pair = RealPair.OpenCvDoc().Single(p => p.Name == name);

        var worst = pair.WorstError();

        Assert.True(worst is not null, $"{name}: not found in {RealPair.FramesToFind} frames");
        Assert.True(worst <= RealPair.AccuratePixels, $"{name}: a point of the truth lies {worst:F1} px from where the outline puts it");
    }

    /// <summary>
    /// Parts of the graffiti photograph enlarged, as a phone held closer shows the wall: 1.5 to 3 times as near is 2 to
    /// 3.75 times the stored scale; at 3 times a tenth of the wall is in view.
    /// </summary>
    [Theory]
    [InlineData(1.5, 0.3, 0.3)]
    [InlineData(1.5, 0.7, 0.6)]
    [InlineData(2.0, 0.3, 0.3)]
    [InlineData(2.0, 0.5, 0.5)]
    [InlineData(2.0, 0.7, 0.6)]
    [InlineData(2.0, 0.4, 0.7)]
    [InlineData(2.0, 0.6, 0.35)]
    [InlineData(2.5, 0.2, 0.6)]
    [InlineData(3.0, 0.5, 0.5)]
    [InlineData(3.0, 0.4, 0.7)]
    public void A_close_up_of_a_real_wall_is_found_and_placed_within_5_px(double zoom, double u, double v)
    {
        var pair = RealPair.Graffiti();
        var (frame, truth) = pair.CloseUp(zoom, u, v);
        using (frame)
        {
            var worst = pair.WorstError(frame, truth);

            Assert.True(worst is not null, $"not found in {RealPair.FramesToFind} frames");
            Assert.True(worst <= RealPair.AccuratePixels, $"a point of the truth lies {worst:F1} px from where the outline puts it");
        }
    }

    /// <summary>Pages of other shapes loaded beside the wall, as rivals for its identity: the part in view is compared on each page's own image.</summary>
    [Fact]
    public void A_close_up_is_found_among_pages_of_other_shapes()
    {
        var pair = RealPair.Graffiti();
        using var box = RealPair.Box().Database();
        using var pages = TestBedPages.Load();
        var (frame, truth) = pair.CloseUp(3, 0.5, 0.5);
        using (frame)
        {
            var worst = pair.WorstError(frame, truth, box, pages.Database);

            Assert.True(worst is not null, $"not found in {RealPair.FramesToFind} frames");
            Assert.True(worst <= RealPair.AccuratePixels, $"a point of the truth lies {worst:F1} px from where the outline puts it");
        }
    }

    [Fact]
    public void Real_footage_with_no_page_in_it_shows_no_page()
    {
        using var pages = TestBedPages.Load();
        using var tracker = new ImageTracker();
        tracker.Load(pages.Database);

        var reported = OpenCvSamples.PagelessFrames(640, 480, perVideo: 20)
            .SelectMany((frame, i) => tracker.Process(frame).Targets.Where(t => t.Status != TrackableStatus.NoPose).Select(t => $"frame {i}: {t.Name}"))
            .ToList();

        Assert.Empty(reported);
    }
}
