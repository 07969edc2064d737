namespace Trailbook.Bench.Tracking;

/// <summary>Finding a page from nothing in a book of four pages.</summary>
public sealed class DetectOneFrame() : DetectFromScratchFigure(4, 900)
{
    public override string Name => "detect_ms_per_frame";
}
