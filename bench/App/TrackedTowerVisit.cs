namespace Trailbook.Bench.App;

/// <summary>The real app in the tower book's AR view, its first page in the camera's picture and tracked (started once before, as <see cref="AppSession.StartedBefore"/>).</summary>
internal static class TrackedTowerVisit
{
    private const string Holding = "wait 300";

    /// <summary>How long a memory figure holds the tracked page before it reads: a minute, a few seconds for the quick check.</summary>
    public static TimeSpan Held => TimeSpan.FromSeconds(Bench.Measure.Quick ? 3 : 60);

    /// <summary>Starts the app, downloads and opens the tower book, and returns once its page has been tracked a while.</summary>
    public static AppSession Start()
    {
        var app = AppSession.StartedBefore($"""
            wait 1
            click ostrel_tower
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_tower
            camera look-at tower_model
            wait 3
            {Holding}
            quit
            """);
        app.WaitForLine("script: " + Holding);
        return app;
    }
}
