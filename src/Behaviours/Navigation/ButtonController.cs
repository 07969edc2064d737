/*
 * Turns a click on a menu button into a scene, a download or a panel action. OnClick sends a
 * DOWNLOAD button to PanelAction; for a PRODUCT button it stores the chosen level and product in
 * the obscured settings, then picks a way to open it. Load reads the product back from those
 * settings and fills the static fields of DownloadOnClick, which the download panel reads. From
 * there OpenFromDevice opens a book already held, and StartUpdate hands over to appManager. The
 * waiting parts run as routines, so the click returns before a scene is open.
 */
using System.Collections;
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;

namespace Trailbook.Navigation;

/// <summary>
/// A menu button: a product button selects its product and opens it (from a built-in scene, the
/// wall-panel loader or the download manager); a download-panel button does its panel action.
/// </summary>
public sealed class ButtonController : Behaviour
{
    public enum SegmentType
    {
        PRODUCT = 0,
        DOWNLOAD = 1,
    }

    /// <summary>
    /// Only PanelAction reads this, so it matters for DOWNLOAD buttons alone; a type without a case
    /// there does nothing beyond setting hasClicked.
    /// </summary>
    public enum ButtonType
    {
        BUTTON_LEVEL = 0,
        BUTTON_INFO = 1,
        BUTTON_HOME = 2,
        BUTTON_HELP = 3,
        BUTTON_PRODUCT = 4,
        BUTTON_FEATURE = 5,
        BUTTON_TNC = 6,
        BUTTON_BACK = 7,
        BUTTON_LEVEL_SELECT = 8,
        BUTTON_LEVEL_REFRESH = 9,
        BUTTON_CACHE = 10,
        BUTTON_CANCEL = 11,
        BUTTON_OPTIONS = 12,
        BUTTON_DOWNLOAD = 13,
        BUTTON_FRONTINFO = 14,
    }

    public const string MenuScene = "Menu0";

    public bool hasClicked;
    public bool hasAssigned;
    public SegmentType segment_type;
    public ButtonType button_type;
    public string sceneToLoad = "";
    public Canvas? loadingCanvas;
    public int context;
    public AppManager2? appManager;
    public SceneObject? EnableOnClick;
    public SceneObject[] DisableOnOnClick = [];
    public bool premium;
    public bool grouped;
    public ObscuredString product_name = "";
    public string productNameString = "";
    public ObscuredString level_name = "";
    public ObscuredString currentProduct = "";
    public int item_count;
    /// <summary>
    /// A local product loads level_name straight away, with no look at stored versions or updates.
    /// </summary>
    public ObscuredBool local;
    public SceneObject? StartDownload;
    public SceneObject? ProgressBar;
    /// <summary>
    /// Its effect depends on the path: for a local product and in OpenFromDevice it picks the
    /// wall-panel loader over a plain scene load, while for other products OnClick only shows
    /// StartDownload.
    /// </summary>
    public bool IsOnline;
    public string url = "";
    public string bundlename = "";

    protected override void Start()
    {
        productNameString = product_name;
        // The match is case-sensitive and may sit anywhere in the name: "abclr1" makes the button
        // grouped, "CLR1" does not. A value of true set beforehand is kept.
        if (productNameString.Contains("clr", StringComparison.Ordinal))
        {
            grouped = true;
        }
    }

    /// <summary>
    /// The argument hides the field of the same name and is not read; the product comes from
    /// currentProduct.
    /// </summary>
    public void OnClick(string product_name)
    {
        Log.Debug("OnClick");
        hasClicked = true;
        if (segment_type == SegmentType.DOWNLOAD)
        {
            PanelAction();
            return;
        }
        DownloadOnClick.grouped = grouped;
        var settings = World.ObscuredSettings;
        // A local button stores its own level name; any other stores one of two fixed names,
        // "SceneGp" when grouped and "Scene" when not.
        settings.SetString(SettingsKeys.CurrLevel, local ? level_name : grouped ? "SceneGp" : "Scene");
        settings.SetString(SettingsKeys.CurrentProduct, currentProduct);
        Log.Debug(settings.GetString(SettingsKeys.CurrentProduct));
        GC.Collect();
        World.Scenes.Assets.UnloadUnused(World.Scenes.Sources.ToList());
        if (local)
        {
            SetLoadingCanvas(true);
            if (IsOnline)
            {
                MethodFromExample2();
            }
            else
            {
                StartRoutine(LoadC(level_name));
            }
        }
        else if (IsOnline)
        {
            StartDownload?.SetActive(true);
        }
        else
        {
            StartRoutine(Load(level_name, 0));
        }
    }

    /// <summary>Opens a product through the download manager; both arguments are there for callers and are not used.</summary>
    public IEnumerator Load(string lvl, float delay)
    {
        // These statics are set before any branch can switch a panel on, because DownloadPanel
        // takes its title from DownloadOnClick.product at the moment it is enabled.
        DownloadOnClick.product = currentProduct;
        DownloadOnClick.premium = premium;
        DownloadOnClick.noOfItems = item_count;
        var product = World.ObscuredSettings.GetString(SettingsKeys.CurrentProduct);
        var version = BookOnDevice.StoredVersion(World, product);
        // A new run of the app has the bundle on disk but not open: open it so its scene can load. A pair file that is
        // gone (a damaged one is removed when its scene finds it) sends the book through the download manager, which
        // offers the download of the pairs.
        if (BookOnDevice.Holds(World, product, version)
            && World.Bundles.LoadBundle(ContentFiles.ComposedBundleUrl(ContentFiles.GlobalUrl(World.Config), product), version) is not null)
        {
            // The offer is considered only once the stored bundle has opened, so a book that
            // cannot be opened from the device goes to StartUpdate instead.
            if (BookUpdates.Of(World).ShouldOffer(product, version))
            {
                OfferUpdate(product, version);
            }
            else
            {
                OpenFromDevice();
            }
        }
        else
        {
            StartUpdate();
        }
        // The work above is done in the routine's first step; this yield only ends it a frame
        // later.
        yield return null;
    }

    /// <summary>Opens the download panel with the update offer; a menu without the offer opens the book from the device.</summary>
    private void OfferUpdate(string product, int onDevice)
    {
        // The panel is switched on before the offer is looked up, and off again if there is none,
        // so that it does not stay up while the book opens.
        EnableOnButtonClick();
        if (UpdateOffer.instance is not { } offer)
        {
            DisableOnButtonClick();
            OpenFromDevice();
            return;
        }
        Log.Info($"{product}: version {BookUpdates.Of(World).AnnouncedVersion(product)} is announced, the device holds {onDevice}; offering the update");
        offer.Show(this);
    }

    /// <summary>Opens the product's scene from the device, as a product cached at its stored version opens.</summary>
    public void OpenFromDevice()
    {
        SetLoadingCanvas(true);
        if (IsOnline)
        {
            MethodFromExample2();
        }
        else
        {
            StartRoutine(LoadC(sceneToLoad));
        }
    }

    /// <summary>Hands the product to the download manager, which reads the catalogue and offers or runs the download.</summary>
    public void StartUpdate()
    {
        appManager?.refreshButton?.SetActive(true);
        EnableOnButtonClick();
        StartRoutine(InitLevelSelection());
    }

    public IEnumerator LoadC(string sceneN)
    {
        // Each pass waits up to one second by progress (0.45 gives 0.45 / 0.9 = 0.5 s), then five
        // more and a frame. IsDone is checked once a pass, so the canvas can outlast the load by
        // some seconds.
        var load = World.Scenes.LoadSceneAsync(sceneN);
        Log.Debug($"Progress {load.Progress}");
        while (!load.IsDone)
        {
            yield return new WaitForSeconds(MathF.Min(1f, load.Progress / 0.9f));
            yield return new WaitForSeconds(5f);
            yield return null;
        }
        SetLoadingCanvas(false);
    }

    /// <summary>
    /// Restarts the manager by switching its object off and on again. The wait between the two lets
    /// a frame end with it off, and the first second leaves time for what the caller does after
    /// starting the routine.
    /// </summary>
    public IEnumerator InitLevelSelection()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForEndOfFrame();
        appManager?.SceneObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        appManager?.SceneObject.SetActive(true);
    }

    public void MethodFromExample2()
    {
        // Without a loader in the scene nothing opens, and the log entry is the only sign of it.
        if (AssetBundleSceneLoader.instance is { } loader)
        {
            StartRoutine(loader.DownloadModel(url, bundlename));
        }
        else
        {
            Log.Error("No wall-panel loader in this scene");
        }
    }

    public void EnableOnButtonClick() => EnableOnClick?.SetActive(true);

    public void DisableOnButtonClick() => EnableOnClick?.SetActive(false);

    private void PanelAction()
    {
        switch (button_type)
        {
            case ButtonType.BUTTON_LEVEL:
                // The scene loads only if ClickButton returns true; a missing Downloader yields
                // null, which counts as no.
                if (GetComponent<Downloader>()?.ClickButton() == true)
                {
                    SceneLoads.Load(World, "Info" + context);
                }
                break;
            case ButtonType.BUTTON_INFO:
                SceneLoads.Load(World, "Info" + context);
                break;
            case ButtonType.BUTTON_HOME:
                SceneLoads.Load(World, MenuScene);
                break;
            case ButtonType.BUTTON_PRODUCT:
                StartRoutine(Load(level_name, 0));
                break;
            case ButtonType.BUTTON_BACK:
                // With context 3, a premium button goes back to "Menu0" and any other to "Info3".
                SceneLoads.Load(World, premium ? MenuScene : "Info" + context);
                break;
            case ButtonType.BUTTON_LEVEL_REFRESH:
                // The routine begins with a one-second wait, so the Cancel below runs before the
                // manager is switched off and on.
                StartRoutine(InitLevelSelection());
                appManager?.Cancel();
                appManager?.refreshButton?.SetActive(true);
                appManager?.downloadButton?.SetActive(false);
                break;
            case ButtonType.BUTTON_CACHE:
                appManager?.ClearData();
                break;
            case ButtonType.BUTTON_CANCEL:
                appManager?.Cancel();
                EnableOnClick?.SetActive(false);
                appManager?.refreshButton?.SetActive(false);
                appManager?.downloadButton?.SetActive(false);
                break;
            case ButtonType.BUTTON_OPTIONS:
                appManager?.SceneObject.SetActive(true);
                EnableOnClick?.SetActive(true);
                EnableOnClick?.SetActive(false);
                break;
            case ButtonType.BUTTON_DOWNLOAD:
            case ButtonType.BUTTON_FRONTINFO:
                appManager?.refreshButton?.SetActive(true);
                appManager?.downloadButton?.SetActive(false);
                appManager?.StartDownload();
                break;
        }
    }

    private void SetLoadingCanvas(bool enabled)
    {
        if (loadingCanvas is not null)
        {
            loadingCanvas.Enabled = enabled;
        }
    }
}
