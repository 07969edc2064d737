/*
 * Guards that a tracking benchmark calls on the tracker's results, throwing when the scene is not
 * in the state the figure assumes.
 */
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>A figure measured on a scene the tracker did not follow would be meaningless; say so loudly.</summary>
internal static class Check
{
    /// <summary>
    /// The expected count is a minimum: with 1 expected, two followed pages pass and none throws.
    /// </summary>
    public static void Followed(TrackingResults results, int expected)
    {
        var followed = results.Targets.Count(t => t.Status is TrackableStatus.Tracked or TrackableStatus.Detected or TrackableStatus.Limited);
        if (followed < expected)
        {
            throw new InvalidOperationException($"the tracker followed {followed} of {expected} pages: the figure would not measure tracking");
        }
    }

    /// <summary>
    /// Stricter than the count above: a single target with any status but NoPose throws, and an
    /// empty list passes.
    /// </summary>
    public static void NoneFound(TrackingResults results)
    {
        if (results.Targets.FirstOrDefault(t => t.Status != TrackableStatus.NoPose) is { } found)
        {
            throw new InvalidOperationException($"the tracker reported '{found.Name}' in a frame with no page: the figure would not measure the search");
        }
    }
}
