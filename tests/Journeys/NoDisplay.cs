namespace Trailbook.Journeys;

internal static class NoDisplay
{
    /// <summary>Why a journey is skipped, or null when there is a display.</summary>
    public static string? Reason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run the suite through scripts/test.sh, which starts Xvfb" : null;
}
