using System.Collections;
using System.Globalization;
using Trailbook.AppFrame;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// The download manager of the menu scene. Each time it is enabled it checks the connection, restarts the
/// catalogue reader for the selected product, and then confirms the product from the device or offers to
/// download it; it downloads the bundle and every pair file in parallel, shows one percentage and hands the
/// product over to its scene. This file holds the connection check, the offer, the pair downloads and the
/// progress; the cache decision, the bundle and the hand-over are in AppManager2.LevelLoad.cs.
/// </summary>
public sealed partial class AppManager2 : Behaviour
{
    public const string PleaseWait = "Please Wait";
    public const string NoConnectionText = "Could not connect to internet:\n Please connect to proceed";

    /// <summary>What the no-connection text becomes while the device's network is up: the server is what cannot be reached.</summary>
    public const string ServerUnreachableText = "The Trailbook content server can't be reached right now.\nPlease try again in a while.";
    public const string MobileDataText = "We recommend using wifi to download content.";
    public const string RetryingText = "Connection problem: retrying the download...";
    public const string RetryingKey = "DownloadRetry";
    public const string UnreadableText = "The content list could not be read. Please try again later.";
    public const string UnreadableKey = "CatalogueUnreadable";
    public const string TimeoutText = "The content server is not answering. Please refresh to try again.";
    public const string TimeoutKey = "CatalogueTimeout";
    public const string UntrustedText = "The content server's certificate is not trusted, so nothing can be downloaded. Please try again later.";
    public const string UntrustedKey = "CertificateUntrusted";

    private const float FirstRetrySeconds = 0.5f;
    private const float LongestRetrySeconds = 8f;

    public bool isResetting;
    public string state = "";
    public static AppManager2? instance;
    public myxmlParser? xmlParser;
    public Label? downloadLabel;
    public Label? downloadLabel2;
    public SceneObject? downloadButton;
    public SceneObject? refreshButton;
    public SceneObject[] DisableOnLoad = [];
    public SceneObject[] EnableOnLoad = [];
    public SceneObject? textCompleteClear;
    public bool[] xmlDownload = [];
    public bool[] datDownload = [];
    public bool[] videoDownload = [];
    public bool[] imageDownload = [];
    public bool xmlDownloadStarted;
    public bool datDownloadStarted;
    public bool bundleDownloadStarted;
    public bool videoDownloadStarted;
    public bool imageDownloadStarted;
    public bool xmlDownloadComplete;
    public bool datDownloadComplete;
    public bool bundleDownload;
    public bool videoDownloadComplete;
    public bool imageDownloadComplete;
    public float[] xmlProgress = [];
    public float[] datProgress = [];
    public float[] imageProgress = [];
    public float bundleProgress;
    public float[] videoProgress = [];
    public float xmlTotalProgress;
    public float datTotalProgress;
    public float bundleTotalProgress;
    public float imageTotalProgress;
    public float videoTotalProgress;
    public bool isLoading;
    public float downloadProgress;
    public int ver;
    public bool updateDownload;
    public int totalNoOfData;
    public bool cached;
    public bool textChanged;
    public InternetChecker? internet;
    public string prefix = "android_";

    private readonly RequestSet _requests = new();
    private readonly HashSet<string> _retrying = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pairTemps = new(StringComparer.Ordinal);
    private ByteBudget? _bookBudget;
    private bool _restoredFromDevice;
    private int _restoredVersion;
    private bool _handingOver;
    private bool _downloadWhenOffered;

    /// <summary>Where the manager is with the selected product.</summary>
    public DownloadStage Stage { get; private set; }

    private string Product => DownloadOnClick.product;

    private string PersistentData => World.Folders.PersistentData;

    private ObscuredSettingsStore Stored => World.ObscuredSettings;

    protected override void Awake()
    {
        instance = this;
        SceneObject.SetActive(false);
        // A pair being written when the app was killed leaves its temporary file, which nothing else would remove.
        if (AtomicFile.RemoveStaleTemps(ContentFiles.ContentRoot(PersistentData)) is > 0 and var removed)
        {
            Log.Info($"removed {removed} temporary pair files left by an earlier run");
        }
    }

    protected override void Start() => prefix = "android_";

    protected override void OnEnable()
    {
        Stage = DownloadStage.Checking;
        ResetState();
        StopDownloads();
        // A new check starts without the note of the last failure, which would otherwise stand for this one's.
        DownloadLabel2Empty();
        // A hand-over cut short (refresh, leaving the panel) must not keep the product from opening next time.
        ClearHandOver();
        if (internet is null)
        {
            internet = World.Find("ScriptsContainer")?.GetComponent<InternetChecker>();
        }
        if (internet is null)
        {
            Log.Error("AppManager2: no InternetChecker on \"ScriptsContainer\"; counting the device as offline");
        }
        state = internet?.CheckStatus() ?? nameof(InternetChecker.Status.Offline);
        if (state == nameof(InternetChecker.Status.Offline))
        {
            FailedToConnect();
            return;
        }
        if (xmlParser is null)
        {
            Log.Error("AppManager2: xmlParser is not linked in the scene");
            return;
        }
        xmlParser.SceneObject.SetActive(false);
        StatusLabel.Show(downloadLabel, PleaseWait, null);
        Directory.CreateDirectory(ContentFiles.ContentRoot(PersistentData));
        xmlParser.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        Stage = DownloadStage.Idle;
        StopDownloads();
    }

    public void ResetState()
    {
        isResetting = true;
        bundleProgress = 0;
        foreach (var progress in new[] { xmlProgress, datProgress, imageProgress, videoProgress })
        {
            Array.Clear(progress);
        }
        foreach (var flags in new[] { xmlDownload, datDownload, videoDownload, imageDownload })
        {
            Array.Clear(flags);
        }
        xmlTotalProgress = datTotalProgress = imageTotalProgress = videoTotalProgress = 0;
        bundleDownload = bundleDownloadStarted = false;
        xmlDownloadStarted = datDownloadStarted = videoDownloadStarted = imageDownloadStarted = false;
        xmlDownloadComplete = datDownloadComplete = videoDownloadComplete = imageDownloadComplete = false;
        DownloadOnClick.textureData = new List<DownloadOnClick.MultiTextures>();
        isResetting = false;
    }

    /// <summary>
    /// The offline fallback: the product is handed over from the device when its bundle is cached at the stored
    /// version. Otherwise the no-connection text, unless the probe met a certificate that is not trusted.
    /// </summary>
    public void FailedToConnect()
    {
        if (ConnectivityVerifier.Of(World) is { CertificateUntrusted: true })
        {
            CertificateUntrusted();
        }
        else if (!TryRestoreFromDevice())
        {
            FailWithoutConnection();
        }
    }

    /// <summary>The content server's certificate is not trusted: the offline fallback, or a text that says so.</summary>
    public void CertificateUntrusted()
    {
        if (!TryRestoreFromDevice())
        {
            Fail(downloadLabel, UntrustedText, UntrustedKey);
        }
    }

    /// <summary>The catalogue could not be read: the offline fallback, or a text that says so.</summary>
    public void CatalogueUnreadable()
    {
        if (!TryRestoreFromDevice())
        {
            Fail(downloadLabel, UnreadableText, UnreadableKey);
        }
    }

    /// <summary>The content server did not answer in time: the offline fallback, or the refresh text.</summary>
    public void CatalogueTimedOut()
    {
        if (!TryRestoreFromDevice())
        {
            Fail(downloadLabel, TimeoutText, TimeoutKey);
        }
    }

    public void DownloadData()
    {
        Stage = DownloadStage.Offering;
        if (state == nameof(InternetChecker.Status.Wifi))
        {
            StatusLabel.Show(downloadLabel, null, "Download3");
        }
        else if (state == nameof(InternetChecker.Status.Data))
        {
            StatusLabel.Show(downloadLabel, MobileDataText, "Download5");
        }
        downloadButton?.SetActive(true);
        refreshButton?.SetActive(false);
        if (_downloadWhenOffered)
        {
            // The visitor already chose to update: the offer is taken as the download button would take it.
            _downloadWhenOffered = false;
            refreshButton?.SetActive(true);
            downloadButton?.SetActive(false);
            StartDownload();
        }
    }

    /// <summary>The next download offer starts the download at once: the visitor asked for the update.</summary>
    public void DownloadWhenOffered() => _downloadWhenOffered = true;

    public void StartDownload()
    {
        var pairs = DownloadOnClick.noOfPairs;
        datDownload = new bool[pairs];
        xmlDownload = new bool[pairs];
        videoDownload = new bool[pairs];
        imageDownload = new bool[pairs];
        xmlProgress = new float[pairs];
        datProgress = new float[pairs];
        videoProgress = new float[pairs];
        imageProgress = new float[pairs];
        if (pairs > DeliveryRules.MaxPairs(World))
        {
            StopWithFailure($"{pairs} pairs are more than the {DeliveryRules.MaxPairs(World)} a book may have", WebFailure.TooLarge, 0);
            return;
        }
        if (RefusedUrl() is { } refusal)
        {
            StopElsewhere(refusal);
            return;
        }
        _bookBudget = DeliveryRules.BookBudget(World);
        Stage = DownloadStage.Downloading;
        if (string.IsNullOrEmpty(xmlParser?.arContentPath))
        {
            bundleDownload = true;
            bundleDownloadStarted = true;
            bundleProgress = 0;
            totalNoOfData = 3;
        }
        else
        {
            Log.Debug("Download");
            StartRoutine(DownloadBundle(xmlParser.arContentPath, xmlParser.dataVersion));
            bundleDownloadStarted = true;
        }
        for (var i = 0; i < pairs; i++)
        {
            StartRoutine(nameof(downloadDAT), i);
            StartRoutine(nameof(downloadXML), i);
        }
    }

    public IEnumerator downloadXML(int i) => DownloadPair(i, PairFile.Xml);

    public IEnumerator downloadDAT(int i) => DownloadPair(i, PairFile.Dat);

    public bool CheckForDownloadComplete(bool[] flags) => flags.Count(f => f) == DownloadOnClick.noOfPairs;

    protected override void Update()
    {
        if (bundleDownloadStarted && xmlDownloadStarted && datDownloadStarted)
        {
            if (xmlParser is { totalPairs: not 0 })
            {
                if (CheckForDownloadComplete(xmlDownload))
                {
                    xmlDownloadComplete = true;
                }
                if (CheckForDownloadComplete(datDownload))
                {
                    datDownloadComplete = true;
                }
                xmlTotalProgress = xmlProgress.Sum();
                datTotalProgress = datProgress.Sum();
            }
            var n = DownloadOnClick.noOfPairs == 0 ? 1f : DownloadOnClick.noOfPairs;
            downloadProgress = Math.Min(99f, (xmlTotalProgress / n + datTotalProgress / n + 48f * bundleProgress) * 100f / 50f);
            if (downloadLabel is not null)
            {
                downloadLabel.text = ((int)downloadProgress).ToString(CultureInfo.InvariantCulture) + "%";
            }
            if (!textChanged)
            {
                StatusLabel.Show(downloadLabel2, null, "Download4");
                if (StatusLabel.KeyOf(downloadLabel2) == "Download4")
                {
                    textChanged = true;
                }
            }
        }
        if (bundleDownload && xmlDownloadComplete && datDownloadComplete && !isLoading)
        {
            StartRoutine(nameof(LoadLevel));
        }
    }

    public void Cancel()
    {
        _downloadWhenOffered = false;
        Stage = DownloadStage.Idle;
        ResetState();
        StopDownloads();
        ClearHandOver();
        SceneObject.SetActive(false);
        downloadLabel?.SceneObject.SetActive(false);
        xmlParser?.SceneObject.SetActive(false);
    }

    private bool TryRestoreFromDevice()
    {
        if (!Stored.HasKey(SettingsKeys.Version(Product)))
        {
            RecoverStoredProduct();
        }
        var version = Stored.GetInt(SettingsKeys.Version(Product));
        Log.Debug("Stored version: " + version.ToString(CultureInfo.InvariantCulture));
        var bundleUrl = Stored.GetString(SettingsKeys.ARcontent(Product));
        if (!ProductBundleOnDevice(bundleUrl, version))
        {
            return false;
        }
        cached = true;
        Stage = DownloadStage.Confirming;
        DownloadOnClick.noOfPairs = Stored.GetInt(SettingsKeys.NoOfPairs(Product));
        _restoredFromDevice = true;
        _restoredVersion = version;
        StartRoutine(DownloadAndCache(bundleUrl, version));
        Log.Debug("Error in connection, restoring previous data");
        return true;
    }

    /// <summary>
    /// The stored version of a product can be lost with a damaged store while its files stay on the device: the
    /// bundle cache knows the version it holds and the content root the pair files, so the keys are written again.
    /// </summary>
    private void RecoverStoredProduct()
    {
        var bundleUrl = ComposedBundleUrl;
        if (World.Bundles.NewestCachedVersion(bundleUrl) is not { } version)
        {
            return;
        }
        var pairs = 0;
        while (File.Exists(ContentFiles.PairXmlPath(PersistentData, Product, pairs)) && File.Exists(ContentFiles.PairDatPath(PersistentData, Product, pairs)))
        {
            pairs++;
        }
        Stored.SetInt(SettingsKeys.Version(Product), version);
        Stored.SetInt(SettingsKeys.NoOfPairs(Product), pairs);
        Stored.SetString(SettingsKeys.ARcontent(Product), bundleUrl);
        Log.Warning($"{Product}: its stored version was lost; the device holds version {version} with {pairs} pairs, which it opens");
    }

    /// <summary>
    /// A pair request that fails for a reason that may heal is started again without limit, after a pause that
    /// doubles up to a cap so a server answering 404 is not hammered; one that cannot heal (a URL outside the
    /// content server, a body too large, a full disk) stops the download with a text that says so. The body
    /// streams into a file beside the old one off the main thread and replaces it by a rename.
    /// </summary>
    private IEnumerator DownloadPair(int i, PairFile file)
    {
        var url = file.Urls(xmlParser!)[i];
        if (string.IsNullOrEmpty(url))
        {
            yield return file.NothingToFetch(this, i);
            yield break;
        }
        var path = SafePath.Within(ContentFiles.ContentRoot(PersistentData), file.FileName(Product, i));
        if (path is null)
        {
            StopWithFailure($"{file.LogName} pair {i}: the product name \"{Product}\" leads outside the content folder", WebFailure.Refused, 0);
            yield break;
        }
        var retryKey = file.Extension + i.ToString(CultureInfo.InvariantCulture);
        var check = file.Check(xmlParser!, i);
        var fresh = false;
        var failures = 0;
        while (true)
        {
            if (failures > 0)
            {
                SetRetrying(retryKey, true);
                yield return new WaitForSeconds(Math.Min(LongestRetrySeconds, FirstRetrySeconds * MathF.Pow(2, failures - 1)));
            }
            var temp = AtomicFile.TempPathBeside(path);
            _pairTemps.Add(temp);
            var request = _requests.Track(World.Web.Download(url, temp, maxBytes: DeliveryRules.MaxPairBytes(World), headers: fresh ? WebService.NoCache : null, budget: _bookBudget));
            file.MarkStarted(this);
            while (!request.IsDone)
            {
                file.Progress(this)[i] = request.DownloadProgress;
                yield return null;
            }
            _requests.Release(request);
            if (request.Error is { } error)
            {
                _pairTemps.Remove(temp);
                if (request.IsPermanentFailure)
                {
                    StopWithFailure($"{file.LogName} pair {i}: {url}: {error}", request.Failure, request.SpaceNeededBytes);
                    yield break;
                }
                Log.Debug(error);
                failures++;
                continue;
            }
            var mismatch = DownloadCheck.MismatchAsync(temp, check);
            yield return new WaitUntil(() => mismatch.IsCompleted);
            if (CompletedTask.Result(mismatch) is { } why)
            {
                _pairTemps.Remove(temp);
                AtomicFile.TryDelete(temp);
                if (fresh)
                {
                    StopWithFailure($"{file.LogName} pair {i}: {url} does not match the catalogue, even fetched fresh: {why}", WebFailure.Mismatch, 0);
                    yield break;
                }
                // A cache on the way may hold an older copy: ask once, at once, for a fresh one.
                Log.Warning($"{file.LogName} pair {i}: {url} does not match the catalogue ({why}); fetching it again past any cache");
                fresh = true;
                continue;
            }
            if (!TryCommit(temp, path))
            {
                failures++;
                continue;
            }
            yield return new WaitForEndOfFrame();
            yield return new WaitForEndOfFrame();
            file.Flags(this)[i] = true;
            SetRetrying(retryKey, false);
            Log.Debug($"{file.LogName} pair: {i + 1} Downloaded");
            yield break;
        }
    }

    /// <summary>The first URL of the product that content may not come from, with why; checked before any request starts.</summary>
    private string? RefusedUrl()
    {
        var parser = xmlParser!;
        var named = new[] { ("bundle", parser.arContentPath ?? "") }
            .Concat(parser.datPath.Select((u, i) => ($"DAT pair {i}", u)))
            .Concat(parser.xmlPath.Select((u, i) => ($"XML pair {i}", u)));
        return named.Where(n => n.Item2.Length > 0)
            .Select(n => DeliveryRules.UrlRefusal(World, n.Item2) is { } why ? $"{n.Item1}: {why}" : null)
            .FirstOrDefault(r => r is not null);
    }

    private bool TryCommit(string temp, string path)
    {
        _pairTemps.Remove(temp);
        try
        {
            AtomicFile.Commit(temp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(temp);
            Log.Error($"{path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>A failure that asking again cannot heal: every download stops, and the second label says what happened.</summary>
    /// <summary>
    /// The catalogue names a file on a server the app may not download from (another host, port or scheme): asking
    /// again cannot help, so one log line and a text that says so, and nothing is requested.
    /// </summary>
    private void StopElsewhere(string reason)
    {
        Log.Error("download stopped: " + reason);
        Stop(DeliveryRules.ElsewhereText, DeliveryRules.ElsewhereKey);
    }

    private void StopWithFailure(string reason, WebFailure failure, long spaceNeededBytes)
    {
        Log.Error("download stopped: " + reason);
        var (text, key) = DeliveryRules.TextFor(failure, spaceNeededBytes);
        Stop(text, key);
    }

    /// <summary>
    /// Ends the download: every request stops and the flags are reset, so that no percentage is written over the
    /// status any more (it is emptied) and nothing is handed over; the second label says why.
    /// </summary>
    private void Stop(string text, string key)
    {
        StopDownloads();
        ResetState();
        if (downloadLabel is not null)
        {
            downloadLabel.text = "";
        }
        Fail(downloadLabel2, text, key);
    }

    /// <summary>
    /// The no-connection text, or, while the device's network is up, that the content server can't be reached: the
    /// probe is the content server, so only the network's state tells the two apart. The key stays the table's.
    /// </summary>
    private void FailWithoutConnection()
    {
        Fail(downloadLabel, NoConnectionText, "Download6");
        if (downloadLabel is not null && World.Web.Reachability != NetworkReachability.NotReachable)
        {
            downloadLabel.text = ServerUnreachableText;
        }
    }

    /// <summary>The manager has failed; the label says why.</summary>
    private void Fail(Label? label, string text, string key)
    {
        Stage = DownloadStage.Failed;
        StatusLabel.Show(label, text, key);
    }

    /// <summary>Clears the flags of a hand-over that did not reach the loading scene, and gives the menu back its objects.</summary>
    private void ClearHandOver()
    {
        isLoading = false;
        cached = false;
        _restoredFromDevice = false;
        if (!_handingOver)
        {
            return;
        }
        _handingOver = false;
        foreach (var o in EnableOnLoad)
        {
            o.SetActive(false);
        }
        foreach (var o in DisableOnLoad)
        {
            o.SetActive(true);
        }
    }

    private void SetRetrying(string pair, bool retrying)
    {
        var changed = retrying ? _retrying.Add(pair) : _retrying.Remove(pair);
        if (!changed)
        {
            return;
        }
        if (retrying && _retrying.Count == 1)
        {
            StatusLabel.Show(downloadLabel2, RetryingText, RetryingKey);
        }
        else if (!retrying && _retrying.Count == 0)
        {
            StatusLabel.Show(downloadLabel2, "", "Download4");
        }
    }

    /// <summary>Stops every routine of the manager and abandons the requests they were waiting for, with the files they had received.</summary>
    private void StopDownloads()
    {
        StopAllRoutines();
        _requests.Dispose();
        _retrying.Clear();
        foreach (var temp in _pairTemps)
        {
            AtomicFile.TryDelete(temp);
        }
        _pairTemps.Clear();
    }
}
