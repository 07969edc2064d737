using System.Numerics;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Tests.Fixtures;

/// <summary>One frame of a rendered sequence: where the page truly was and what the tracker said.</summary>
public sealed record SequenceFrame(int Index, PageTruth Truth, TargetResult? Result)
{
    public bool Found => Result is { Status: TrackableStatus.Detected or TrackableStatus.Tracked or TrackableStatus.Limited };

    public double CornerError => Result is null ? double.PositiveInfinity : Truth.Corners.Zip(Result.Corners).Max(p => Vector2.Distance(p.First, p.Second));
}

/// <summary>Renders a device path frame by frame through the tracker and keeps, per frame, the truth and the result for one page.</summary>
public static class SequenceRun
{
    public static List<SequenceFrame> Run(VirtualCameraSource desk, ImageTracker tracker, string page, int frames, Action<int> moveDevice)
    {
        var run = new List<SequenceFrame>(frames);
        for (var i = 0; i < frames; i++)
        {
            moveDevice(i);
            desk.TryGetFrame(out var frame);
            var results = tracker.Process(frame);
            run.Add(new SequenceFrame(i, desk.Truth(page), results.Find(page)));
        }
        return run;
    }

    /// <summary>Frames from the first one where the page lies wholly in view (after <paramref name="from"/>) to the first found one.</summary>
    public static int FramesToFind(IReadOnlyList<SequenceFrame> run, int from = 0)
    {
        var entered = run.Skip(from).First(f => f.Truth.FullyInView).Index;
        var found = run.Skip(entered).FirstOrDefault(f => f.Found);
        return found is null ? int.MaxValue : found.Index - entered;
    }

    /// <summary>Of the frames with the page wholly in view after it was first found: the share found, and the share of those with every corner within the tolerance.</summary>
    public static (double Followed, double Accurate) Quality(IReadOnlyList<SequenceFrame> run, double tolerance)
    {
        var first = run.First(f => f.Found).Index;
        var inView = run.Where(f => f.Index >= first && f.Truth.FullyInView).ToList();
        var found = inView.Where(f => f.Found).ToList();
        return ((double)found.Count / inView.Count, found.Count == 0 ? 0 : (double)found.Count(f => f.CornerError <= tolerance) / found.Count);
    }
}
