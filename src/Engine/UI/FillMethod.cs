namespace Trailbook.Engine.UI;

public enum FillMethod
{
    /// <summary>From the left edge, or from the right with fill origin 1.</summary>
    Horizontal,

    /// <summary>From the bottom edge, or from the top with fill origin 1.</summary>
    Vertical,

    /// <summary>Clockwise round the centre from the top.</summary>
    Radial360,
}
