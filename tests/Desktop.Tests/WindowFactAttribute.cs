namespace Trailbook.Desktop.Tests;

/// <summary>A test that needs the window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowFixture.HasDisplay)
        {
            Skip = WindowFixture.NoDisplay;
        }
    }
}
