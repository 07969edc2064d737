namespace Trailbook.Journeys;

/// <summary>A journey over a table of cases that needs a display; without one it is skipped and says why.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = NoDisplay.Reason;
    }
}
