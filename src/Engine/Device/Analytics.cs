namespace Trailbook.Engine.Device;

/// <summary>
/// The usage-analytics and performance-reporting switches. The app keeps them off and nothing
/// here ever sends anything: they exist so that the switches behave as the app expects.
/// </summary>
public sealed class Analytics
{
    public bool Enabled { get; set; }

    public bool DeviceStatsEnabled { get; set; }

    public bool LimitUserTracking { get; set; }

    public bool InitializeOnStartup { get; set; }

    public bool PerformanceReportingEnabled { get; set; }
}
