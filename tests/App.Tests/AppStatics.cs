/*
 * Assigns the app's process-wide statics their start values: shared instances go back to null and
 * the Defines settings to their defaults. The values are written out here a second time, so a new
 * static or a changed initialiser needs the same change here; AppStaticsTests compares the result
 * with a freshly loaded assembly and names the fields that differ.
 */
using Trailbook.AppFrame;
using Trailbook.AR;
using Trailbook.Behaviours.Matching;
using Trailbook.Colouring.Extraction;
using Trailbook.Content;
using Trailbook.Voice;

namespace Trailbook.Tests;

/// <summary>The one place that puts the app's process-wide statics back as a fresh start has them, for the tests of
/// <see cref="AppStaticsCollection"/>.</summary>
internal static class AppStatics
{
    /// <summary>
    /// Assigning null only drops the reference; a test still has to dispose the host it made.
    /// </summary>
    public static void Reset()
    {
        AppManager2.instance = null;
        AssetBundleSceneLoader.instance = null;
        InternetChecker.instance = null;
        PersistentObjectManager.instance = null;
        RecordingManager.instance = null;
        InitializeSoundClips.instance = null;
        DragHandeler.itemBeingDragged = null;
        DownloadOnClick.ResetSelection();
        myxmlParser.xmlDoc = null;
        Trailbook.Navigation.UpdateOffer.instance = null;
        TextureGrabber.instance = null;
        // Starts as true, so clearing it to false would not be a reset.
        EasyARExtractor._displayDebugMessages = true;
        RecordingDefines.filePath = "";
        ResetDefines();
    }

    private static void ResetDefines()
    {
        Defines.localPath = "";
        Defines.localFilePath = "";
        Defines.globalURL = "";
        Defines.myURL = "";
        Defines.eaURL = "";
        Defines.cfURL = "";
        Defines.contentLinkLocation = "config/contentlink.xml";
        Defines.currentContentVersion = "v-21";
        Defines.dataCSVLocation = "config/data.csv";
        Defines.currentVersionString = "current_version";
        Defines.currentLevelNameString = "level_name";
        Defines.currentProductNameString = "current_product";
        Defines.currentBundleURLString = "contentURL";
        Defines.platformPrefix = "android";
        Defines.globalTimeout = 6000;
    }
}
