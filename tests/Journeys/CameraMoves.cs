namespace Trailbook.Journeys;

/// <summary>Script lines that move the virtual phone the way the journeys look at the books' pages.</summary>
internal static class CameraMoves
{
    /// <summary>The phone held over a page, <paramref name="height"/> m up and drawn <paramref name="back"/> m towards the visitor, aimed at it.</summary>
    public static string LookAt(string page, float height = 0.22f, float back = 0.32f) => $"""
        camera lay-flat {page} {height}
        camera move 0 -{back} 0
        camera look-at {page}
        """;

    /// <summary>The phone tipped up to the wall, so that no page is in view: the hint asks for one again.</summary>
    public static string LiftAway() => """
        camera turn 0 80 0
        expect-text Point the camera at a page
        wait 0.3
        """;
}
