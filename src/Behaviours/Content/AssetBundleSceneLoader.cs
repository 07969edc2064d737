using System.Collections;
using System.Globalization;
using Trailbook.AppFrame;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Content;

/// <summary>
/// The wall-panel bundle loader: obtains a named bundle through a bundle manager whose base location ends up
/// as the app's packaged wall-panel folder, and opens the bundle's last scene behind a percentage.
/// </summary>
public sealed class AssetBundleSceneLoader : Behaviour
{
    /// <summary>Deployment setting: the bucket the wall-panel bundles come from; by default the content server's "/12panel/".</summary>
    public const string WallPanelUrlSetting = "wallPanelURL";

    /// <summary>Deployment setting: the folder of the app's packaged wall-panel bundles.</summary>
    public const string WallPanelFolderSetting = "wallPanelFolder";

    public const string TestPack = "dovrin park";
    public const string TestPackManifest = "dovrinpark.manifest";

    /// <summary>The short content hash <see cref="TestFunction"/> asks the cache about, fixed per build.</summary>
    public const string TestPackHash = "3f6c2a9e81d04b7c95e2d1a6f08b4c73";

    public static AssetBundleSceneLoader? instance;

    public SceneObject? ProgressBar;
    public SceneObject? InternetDownlaoder;
    public SceneObject? NointernetConnection;
    public SceneObject? CanvasLoading;
    public Label? loadingpercent;

    /// <summary>A filled image that grows with the scene load beside <see cref="loadingpercent"/>.</summary>
    public Image? loadingFill;
    public bool allowLoading;
    public bool isLoading;

    private string WallPanelUrl => World.Config.Get(WallPanelUrlSetting, ContentFiles.ServerUrl(ContentFiles.GlobalUrl(World.Config), "/12panel/"));

    private string WallPanelFolder => World.Config.Get(WallPanelFolderSetting, Path.Combine(AppContext.BaseDirectory, "packaged", "12panel"));

    protected override void Awake() => instance = this;

    public IEnumerator DownloadModel(string url, string bundlename)
    {
        Log.Info("DownloadMOdel");
        // The address may come with a downloaded scene: only the deployment's own bucket or the content server's origins.
        if (url.Length > 0 && url != WallPanelUrl && DeliveryRules.UrlRefusal(World, url) is { } refusal)
        {
            Log.Error($"wall-panel bundle \"{bundlename}\": {refusal}; refused");
            InternetDownlaoder?.SetActive(false);
            NointernetConnection?.SetActive(true);
            yield break;
        }
        var manager = new BundleManager(World);
        manager.SetBaseUrl(url);
        manager.SetBaseFolder(WallPanelFolder);
        try
        {
            var init = manager.Initialize();
            yield return init;
            if (!init.Result)
            {
                Log.Error("Bundle manager initialisation failed: " + init.Error);
                yield break;
            }
            var request = manager.RequestBundle(bundlename);
            yield return request;
            if (request.Result is not { } bundle || bundle.SceneNames.Count == 0)
            {
                Log.Error($"Bundle \"{bundlename}\" did not come: {request.Error ?? "it holds no scene"}");
                InternetDownlaoder?.SetActive(false);
                NointernetConnection?.SetActive(true);
                yield break;
            }
            InternetDownlaoder?.SetActive(false);
            ProgressBar?.SetActive(true);
            var load = World.Scenes.LoadSceneAsync(SceneBundle.SceneNameOfPath(bundle.GetAllScenePaths()[^1]));
            load.AllowSceneActivation = false;
            while (!load.IsDone)
            {
                var percent = load.Progress * 100f;
                Log.Debug($"Loading progress: {percent.ToString(CultureInfo.InvariantCulture)}%");
                if (loadingpercent is not null)
                {
                    // Whole percents: the progress's float noise ("30.000002%") means nothing to a visitor.
                    loadingpercent.text = ((int)MathF.Round(percent)).ToString(CultureInfo.InvariantCulture) + " %";
                }
                if (loadingFill is not null)
                {
                    loadingFill.fillAmount = load.Progress;
                }
                allowLoading = true;
                if (load.Progress >= 0.9f && !isLoading)
                {
                    isLoading = true;
                    manager.UnloadBundle(bundle);
                    manager.Dispose();
                    load.AllowSceneActivation = true;
                }
                yield return null;
            }
        }
        finally
        {
            manager.Dispose();
        }
    }

    public void OnClickYes()
    {
        var name = GetComponent<ButtonNames>()?.bName ?? "";
        Log.Info(WallPanelUrl);
        Log.Info(name);
        StartRoutine(DownloadModel(WallPanelUrl, name));
    }

    public void AllowSceneLoad() => allowLoading = true;

    public void TestFunction()
    {
        StartRoutine(DownloadModel(WallPanelUrl, TestPack));
        var manifestPath = World.Folders.PersistentData + "/" + TestPackManifest;
        try
        {
            var manifest = PackageManifest.Parse(File.ReadAllBytes(manifestPath));
            Log.Info($"{TestPackManifest}: {string.Join(", ", manifest.Bundles.Select(b => b.Name + " " + b.Hash))}");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"{manifestPath} cannot be read: {e.Message}");
        }
        Log.Info("Check if cached: " + TestPack + " " + TestPackHash + " " + World.Bundles.IsCached(TestPack, TestPackHash));
    }
}
