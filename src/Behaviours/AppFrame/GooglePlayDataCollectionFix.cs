using Trailbook.Engine;
using Trailbook.Engine.Device;

namespace Trailbook.AppFrame;

/// <summary>Runs once after the first scene's objects are created and before they start: every data-collection switch off.</summary>
public static class GooglePlayDataCollectionFix
{
    public static void OnFirstSceneLoaded(World world)
    {
        var analytics = world.GetService<Analytics>();
        if (analytics is null)
        {
            return;
        }
        analytics.InitializeOnStartup = false;
        analytics.Enabled = false;
        analytics.PerformanceReportingEnabled = false;
        analytics.LimitUserTracking = false;
        analytics.DeviceStatsEnabled = false;
    }
}
