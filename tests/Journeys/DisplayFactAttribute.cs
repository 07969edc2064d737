namespace Trailbook.Journeys;

/// <summary>A journey needs a display (the test script starts Xvfb); without one it is skipped and says why.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = NoDisplay.Reason;
    }
}
