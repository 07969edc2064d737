namespace Trailbook.Bench.App;

/// <summary>The real app with its menu on screen, start-up over and the screen at rest, started once before (<see cref="AppSession.StartedBefore"/>).</summary>
internal static class MenuAtRest
{
    public static AppSession Start()
    {
        var app = AppSession.StartedBefore();
        app.WaitForLine("the screen is still");
        // Start-up's last work (the connectivity check, fonts rasterised on workers) is over by then.
        Thread.Sleep(TimeSpan.FromSeconds(Bench.Measure.Quick ? 3 : 10));
        return app;
    }
}
