namespace Trailbook.Desktop.Tests;

/// <summary>A table of window tests; skipped, saying why, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFixture.HasDisplay)
        {
            Skip = WindowFixture.NoDisplay;
        }
    }
}
