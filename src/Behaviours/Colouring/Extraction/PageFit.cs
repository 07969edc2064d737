namespace Trailbook.Colouring.Extraction;

/// <summary>How a page sits in the view for its whole-page picture, and so which way the phone should move.</summary>
public enum PageFit
{
    Fits,
    TooFar,
    TooClose,
    OffCentre,
}
