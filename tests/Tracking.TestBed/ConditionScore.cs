namespace Trailbook.Tracking.TestBed;

/// <summary>
/// How the tracker did in one condition: the share of frames in which the page looked at was reported with every
/// corner of its part in view within 5 px, and how many outlines it reported that were wrong (any page, any frame).
/// </summary>
public sealed record ConditionScore(string Name, int Frames, double WithinFivePixels, int WrongOutlines, double? Goal)
{
    public bool MeetsGoal => WrongOutlines == 0 && (Goal is not { } goal || WithinFivePixels >= goal);
}
