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
