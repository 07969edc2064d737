using Trailbook.AppFrame;
using Trailbook.AR;
using Trailbook.Behaviours.Matching;
using Trailbook.Content;
using Trailbook.Voice;

namespace Trailbook.Tests;

/// <summary>The one place that puts the app's process-wide statics back as a fresh start has them, for the tests of
/// <see cref="AppStaticsCollection"/>.</summary>
internal static class AppStatics
{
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
        Defines.globalURL = "";
        RecordingDefines.filePath = "";
    }
}
