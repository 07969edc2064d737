namespace Trailbook.AppFrame;

/// <summary>Names of the deployment settings the app reads (server addresses and switches).</summary>
public static class SettingNames
{
    public const string GlobalUrl = "globalURL";
    public const string EaUrl = "eaURL";
    public const string CfUrl = "cfURL";
    public const string SharingUrl = "sharingURL";
    public const string VenueUrl = "venueURL";
    public const string MakerUrl = "makerURL";
    public const string ProbeUrl = "probeUrl";
    public const string DebugControls = "debugControls";
}
