using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.TestBed;

namespace Trailbook.Tracking.Tests.Targets;

public sealed class TargetFeatureTests
{
    /// <summary>
    /// A close-up shows a few per cent of its page, anywhere on it: the fine levels must hold features in every part that
    /// has any, not only where the page is busiest (the box's lettering beside its photograph of biscuits).
    /// </summary>
    [Theory]
    [InlineData("graf1.png")]
    [InlineData("box.png")]
    public void Every_part_of_a_real_page_holds_features_of_the_fine_levels(string picture)
    {
        using var image = Cv2.ImRead(OpenCvSamples.PathOf(picture), ImreadModes.Color);

        var (stored, keypoints, _) = TargetFeatureExtractor.Extract(image);

        using (stored)
        {
            const int cells = 4;
            Assert.All(keypoints, k => Assert.True(k.X >= -1 && k.X <= stored.Width && k.Y >= -1 && k.Y <= stored.Height, $"({k.X}, {k.Y}) outside the page"));
            var cellOf = (TargetKeypoint k) => (Math.Min(cells - 1, (int)(k.X * cells / stored.Width)), Math.Min(cells - 1, (int)(k.Y * cells / stored.Height)));
            var front = keypoints.Where(k => k.View == TargetFeatureExtractor.FrontView).CountBy(cellOf).ToDictionary();
            var fine = keypoints.Where(k => k.View >= TargetFeatureExtractor.FineView).CountBy(cellOf).ToDictionary();
            // A part plain enough to hold no front features cannot hold fine ones either.
            var starved = front.Where(c => c.Value >= 10 && fine.GetValueOrDefault(c.Key) < 10).Select(c => $"{c.Key}: {c.Value} front, {fine.GetValueOrDefault(c.Key)} fine").ToList();
            Assert.True(starved.Count == 0, string.Join("; ", starved));
        }
    }
}
