namespace Trailbook.Bench.Tracking;

/// <summary>Finding a page from nothing among a thousand loaded targets.</summary>
public sealed class DetectInLargeDatabase() : DetectFromScratchFigure(1000, 10_000)
{
    public override string Name => "detect_ms_1000_target_database";
}
