using Trailbook.Engine.Objects;
using Trailbook.Engine.Storage;

namespace Trailbook.AppFrame;

/// <summary>The app's fixed configuration values, shared process-wide.</summary>
public sealed class Defines : Behaviour
{
    public static ObscuredString localPath = "";
    public static ObscuredString localFilePath = "";
    public static ObscuredString globalURL = "";
    public static ObscuredString myURL = "";
    public static ObscuredString eaURL = "";
    public static ObscuredString cfURL = "";
    public static ObscuredString contentLinkLocation = "config/contentlink.xml";
    public static ObscuredString currentContentVersion = "v-21";
    public static ObscuredString dataCSVLocation = "config/data.csv";
    public static ObscuredString currentVersionString = "current_version";
    public static ObscuredString currentLevelNameString = "level_name";
    public static ObscuredString currentProductNameString = "current_product";
    public static ObscuredString currentBundleURLString = "contentURL";
    public static string platformPrefix = "android";
    public static int globalTimeout = 6000;

    public string filePrefix = "file://";

    /// <summary>
    /// The local paths, and the server base URLs as the deployment settings give them. Behaviours read the
    /// settings from the world's configuration, not from here: these fields only show what the settings were.
    /// </summary>
    protected override void Awake()
    {
        globalURL = ContentFiles.GlobalUrl(World.Config);
        myURL = globalURL.Value;
        eaURL = World.Config.Get(SettingNames.EaUrl, "");
        cfURL = World.Config.Get(SettingNames.CfUrl, "");
        localPath = World.Folders.PersistentData + "/Vellicor/";
        localFilePath = filePrefix + World.Folders.PersistentData + "/Vellicor/";
        Directory.CreateDirectory(localPath);
    }
}
