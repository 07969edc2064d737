using Trailbook.Engine.Device;
using Trailbook.Engine.Objects;

namespace Trailbook.AppFrame;

/// <summary>Turns usage analytics, device statistics and performance reporting off when the scene starts.</summary>
public sealed class AnalyticsSwitchOff : Behaviour
{
    protected override void Awake()
    {
        var analytics = World.GetService<Analytics>();
        if (analytics is null)
        {
            return;
        }
        analytics.Enabled = false;
        analytics.DeviceStatsEnabled = false;
        analytics.LimitUserTracking = true;
        analytics.PerformanceReportingEnabled = false;
    }
}
