using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Tracking.TestBed;

/// <summary>Plays a condition through a fresh tracker, frame by frame, and scores every frame against the desk's exact truth.</summary>
public static class ConditionRun
{
    /// <summary>Further than this from the truth, an outline shows the content somewhere it is not: a wrong outline, not an imprecise one.</summary>
    public const double WrongPixels = 25;

    public const double AccuratePixels = 5;

    /// <summary>Every condition, a few at a time (each has its own desk and tracker); the scores in the conditions' order.</summary>
    public static List<ConditionScore> RunAll(IReadOnlyList<Condition> conditions, TestBedPages pages, TrackerOptions? options = null)
    {
        var scores = new ConditionScore[conditions.Count];
        Parallel.For(0, conditions.Count, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i => scores[i] = Run(conditions[i], pages, options));
        return scores.ToList();
    }

    public static ConditionScore Run(Condition condition, TestBedPages pages, TrackerOptions? options = null)
    {
        using var desk = pages.Desk();
        using var tracker = new ImageTracker(options);
        tracker.Load(condition.BacklitTargets ? pages.BacklitDatabase : pages.Database);
        var step = condition.Prepare(desk);
        var accurate = 0;
        var wrong = 0;
        for (var i = 0; i < condition.Frames; i++)
        {
            var subject = step(i);
            desk.TryGetFrame(out var frame);
            var results = tracker.Process(frame);
            foreach (var result in results.Targets.Where(t => t.Status != TrackableStatus.NoPose))
            {
                var error = OutlineError.Pixels(result, desk.Truth(result.Name), desk.Width, desk.Height, desk.Intrinsics);
                if (error > WrongPixels)
                {
                    wrong++;
                }
                else if (result.Name == subject && result.Status is TrackableStatus.Detected or TrackableStatus.Tracked or TrackableStatus.Limited && error <= AccuratePixels)
                {
                    accurate++;
                }
            }
        }
        return new ConditionScore(condition.Name, condition.Frames, (double)accurate / condition.Frames, wrong, condition.Goal);
    }
}
