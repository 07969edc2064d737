namespace Trailbook.Bench.App;

/// <summary>The real app with its menu on screen, the screen still and start-up's last work over.</summary>
internal static class MenuAtRest
{
    /// <summary>
    /// Returns the started app <paramref name="settle"/> after its screen first comes to rest, by when start-up's last
    /// work (the connectivity check, fonts rasterised on workers) is over; disposes it when it never rests.
    /// </summary>
    public static AppSession Settled(AppSession app, TimeSpan settle)
    {
        try
        {
            app.WaitForLine("the screen is still");
        }
        catch
        {
            app.Dispose();
            throw;
        }
        Thread.Sleep(settle);
        return app;
    }
}
