/*
 * Decides whether the selected product can be opened from the device, fetches its bundle if not,
 * and hands it over to the loading scene. StartProcessing either confirms a cached product through
 * DownloadAndCache or makes the offer, after which StartDownload runs DownloadBundle beside the
 * pair downloads. Both ways end in the same completion flags, which Update watches to start
 * LoadLevel. LoadLevel stores the details of a fresh download, tests the files again, and then
 * loads the scene or resets the flags and reports or decides anew. The catalogue reader must be
 * linked and have read the product before StartProcessing runs.
 */
using System.Collections;
using System.Globalization;
using Trailbook.AppFrame;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>The cache decision, the bundle download, the hand-over to the loading scene and data clearing.</summary>
public sealed partial class AppManager2
{
    public const string LoadingScene = "loading_generic";
    public const string DataClearedText = "Data cleared.";

    /// <summary>
    /// The cache key of the product's bundle, built from the configuration and the current product
    /// in the settings. Storing, looking up and opening a bundle must all use this key; the
    /// catalogue's own URL is only where the bytes come from.
    /// </summary>
    private string ComposedBundleUrl => ContentFiles.ComposedBundleUrl(ContentFiles.GlobalUrl(World.Config), Stored.GetString(SettingsKeys.CurrentProduct));

    /// <summary>
    /// Confirms a product cached at the catalogue version, or offers the download. A product whose bundle is
    /// cached but one of whose pair files is missing is offered the download too, which fetches the pairs.
    /// </summary>
    public void StartProcessing()
    {
        Stage = DownloadStage.Deciding;
        var parser = xmlParser!;
        // StartDownload sizes its arrays by this count and CheckForDownloadComplete compares
        // against it: with 3 pairs, three flags must be true.
        DownloadOnClick.noOfPairs = parser.totalPairs;
        var composed = ComposedBundleUrl;
        var onDevice = ProductBundleOnDevice(parser.arContentPath ?? "", parser.dataVersion);
        Log.Debug($"processing {composed} {parser.arContentPath} isversioncached {onDevice}");
        if (parser.totalPairs == 0)
        {
            // Without pairs no pair routine runs to set these flags, and Update skips its own
            // completion check, so the hand-over would wait forever.
            xmlDownloadStarted = datDownloadStarted = xmlDownloadComplete = datDownloadComplete = true;
        }
        if (!onDevice || MissingPairFile(parser.totalPairs))
        {
            DownloadData();
            return;
        }
        // Tells LoadLevel that the product's details are already stored, so it does not write them
        // again.
        cached = true;
        Stage = DownloadStage.Confirming;
        StartRoutine(DownloadAndCache(Stored.GetString(SettingsKeys.ARcontent(Product)), parser.dataVersion));
        xmlDownloadComplete = true;
        datDownloadComplete = true;
        Log.Debug("Version exists");
        Log.Debug("DataVersion: " + parser.dataVersion.ToString(CultureInfo.InvariantCulture));
        Log.Debug("DataVersion local: " + Stored.GetInt(SettingsKeys.Version(Product)).ToString(CultureInfo.InvariantCulture));
        Log.Debug("DownloadCache");
    }

    /// <summary>
    /// Transfers nothing: it sets the flags Update waits for, so a product on the device takes the
    /// same way to LoadLevel as a downloaded one. The pair started flags stay as they are, so a
    /// product with pairs that is only confirmed shows no percentage.
    /// </summary>
    public IEnumerator DownloadAndCache(string url, int version)
    {
        Log.Debug("DownloadAndCache started v" + version.ToString(CultureInfo.InvariantCulture));
        Log.Debug("DownloadAndCache cached");
        bundleDownload = bundleDownloadStarted = xmlDownloadComplete = datDownloadComplete = true;
        bundleProgress = 100;
        yield break;
    }

    /// <summary>
    /// Downloads the bundle from the catalogue's URL into the cache under the product's own key, so it counts as
    /// on the device whichever allowed origin or versioned URL it came from. A bundle that does not match the
    /// catalogue's hash is asked for once more past any cache, then the download stops with a text that says so.
    /// </summary>
    public IEnumerator DownloadBundle(string bundleURL, int bundleVer)
    {
        // StartDownload checks the URLs before any request; checking here too keeps the rule for a
        // call that comes another way.
        if (DeliveryRules.UrlRefusal(World, bundleURL) is { } refusal)
        {
            StopElsewhere("bundle: " + refusal);
            yield break;
        }
        while (!World.Bundles.IsReady)
        {
            yield return null;
        }
        // Taken once, before the loop, so that both attempts are stored under one key.
        var key = ComposedBundleUrl;
        var sha = xmlParser?.arContentCheck?.Sha256;
        // Runs at most twice: only a mismatch on the first pass, with fresh still false, reaches
        // the continue. A second mismatch goes on to the error handling below.
        for (var fresh = false; ; fresh = true)
        {
            var request = _requests.Track(World.Bundles.LoadFromCacheOrDownload(key, bundleVer, sha, bundleURL, fresh ? WebService.NoCache : null, _bookBudget));
            if (request.FromCache)
            {
                _requests.Release(request);
                bundleDownload = true;
                // Puts Update's sum far over its cap: 48 * 100 * 100 / 50 is 9600, cut to 99, so
                // the label shows 99% while pairs are still loading.
                bundleProgress = 100;
                yield break;
            }
            Log.Debug(bundleURL);
            bundleDownloadStarted = true;
            while (!request.IsDone)
            {
                bundleProgress = request.Progress;
                yield return null;
            }
            _requests.Release(request);
            if (request.Failure == WebFailure.Mismatch && !fresh)
            {
                Log.Warning($"bundle {bundleURL}: {request.Error}; fetching it again past any cache");
                continue;
            }
            if (request.Error is { } error)
            {
                if (request.IsPermanentFailure)
                {
                    // Stopping also stops all routines of the manager, this one included, and
                    // resets the flags, so Update cannot hand over a product without its bundle.
                    StopWithFailure($"bundle {bundleURL}: {error}", request.Failure, request.SpaceNeededBytes);
                    yield break;
                }
                Log.DebugError(error);
                Stop(DeliveryRules.FailedText, DeliveryRules.FailedKey);
                yield break;
            }
            bundleDownload = true;
            if (request.ResumedBytes > 0)
            {
                Log.Info($"bundle {bundleURL}: resumed after {request.ResumedBytes} bytes kept from an interrupted download");
            }
            Log.Debug("Bundle Downloaded");
            yield break;
        }
    }

    public IEnumerator LoadLevel()
    {
        // Update tests this flag before starting the routine; without it, a new hand-over would
        // start every frame while the completion flags are set.
        isLoading = true;
        Stage = DownloadStage.HandingOver;
        Log.Debug("Cached? " + cached);
        var parser = xmlParser!;
        if (!cached)
        {
            StoreDownloadedProduct(parser);
        }
        // After an offline restore the catalogue was not read for this product, so version, pair
        // count and URL come from what the device stored.
        var (version, pairs, bundleUrl) = _restoredFromDevice
            ? (_restoredVersion, DownloadOnClick.noOfPairs, Stored.GetString(SettingsKeys.ARcontent(Product)))
            : (parser.dataVersion, parser.totalPairs, parser.arContentPath ?? "");
        if (IsPresent(bundleUrl, version, pairs))
        {
            DownloadOnClick.s_DOCcontentType = new List<string>(parser.s_contentType);
            foreach (var o in DisableOnLoad)
            {
                o.SetActive(false);
            }
            foreach (var o in EnableOnLoad)
            {
                o.SetActive(true);
            }
            // Marks that the menu's objects are switched. If the routine is stopped during the
            // wait, ClearHandOver sees the flag and switches them back.
            _handingOver = true;
            yield return new WaitForSeconds(1f);
            _handingOver = false;
            SceneLoads.Load(World, LoadingScene);
            yield break;
        }
        // The stored version no longer stands for complete files. Without the key, a product with
        // no bundle stops counting as on the device, and an offline start counts the pair files
        // anew in RecoverStoredProduct.
        Stored.DeleteKey(SettingsKeys.Version(Product));
        cached = false;
        isLoading = false;
        // Completion flags left set would make Update start LoadLevel again now that isLoading is
        // false.
        ResetState();
        if (_restoredFromDevice)
        {
            _restoredFromDevice = false;
            Log.Warning($"{Product} cannot be opened from the device: its files are incomplete and there is no connection to fetch them");
            FailWithoutConnection();
            yield break;
        }
        yield return new WaitForEndOfFrame();
        while (isResetting)
        {
            yield return new WaitForEndOfFrame();
        }
        StartProcessing();
    }

    public void ClearData()
    {
        cached = false;
        World.Bundles.ClearCache();
        var root = ContentFiles.ContentRoot(PersistentData);
        if (Directory.Exists(root))
        {
            try
            {
                // Takes only files directly in the content folder, not those in subfolders. A file
                // that cannot be deleted ends the loop, leaving the rest.
                foreach (var file in Directory.GetFiles(root, "*.*"))
                {
                    Log.Debug("Deleting " + file);
                    File.Delete(file);
                }
            }
            catch (DirectoryNotFoundException e)
            {
                // The folder vanished after the Exists test, so nothing is left to clear. This
                // catch must stand before the next one, whose IOException test would also match
                // and log an error.
                Log.Debug("Error: " + e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the content folder could not be cleared: {e.Message}");
            }
        }
        StartRoutine(DisplayClearComplete());
    }

    public IEnumerator DisplayClearComplete()
    {
        Log.Debug("DisplayClearComplete");
        var label = textCompleteClear?.GetComponent<Label>();
        if (label is not null)
        {
            label.text = DataClearedText;
        }
        yield return new WaitForSeconds(1f);
        if (label is not null)
        {
            label.text = "";
        }
        // Must come last: it stops this routine too, and before the wait it would leave the
        // message standing.
        StopDownloads();
    }

    public void DownloadLabel2Empty()
    {
        if (downloadLabel2?.GetComponent<Localised>() is { } localised)
        {
            // Key and text are set separately, so a label without a Localised component is emptied
            // too.
            localised.key = "Empty";
        }
        if (downloadLabel2 is not null)
        {
            downloadLabel2.text = "";
        }
    }

    public IEnumerator ConnectionStatus(string status)
    {
        Fail(downloadLabel, "Failed to Connect", "Download7");
        yield return new WaitForSeconds(2f);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Writes what TryRestoreFromDevice reads when there is no connection. LoadLevel calls it only
    /// once the bundle and pair flags are complete, so an unfinished download is not recorded. The
    /// parser's imgSize needs an entry for each pair.
    /// </summary>
    private void StoreDownloadedProduct(myxmlParser parser)
    {
        Log.Debug("!cached");
        Stored.SetInt(SettingsKeys.Version(Product), parser.dataVersion);
        Stored.SetInt(SettingsKeys.NoOfPairs(Product), parser.totalPairs);
        Stored.SetString(SettingsKeys.ARcontent(Product), parser.arContentPath ?? "");
        DownloadOnClick.s_DOCcontentType = new List<string>(parser.s_contentType);
        Log.Debug("SETINT Total pairs " + parser.totalPairs.ToString(CultureInfo.InvariantCulture));
        Log.Debug("Content Type: " + string.Join(", ", parser.s_contentType));
        for (var i = 0; i < parser.totalPairs; i++)
        {
            var key = SettingsKeys.ImgSize(Product, i);
            Stored.SetInt(key, parser.imgSize[i]);
            Log.Debug($"imgSize: {key}= {Stored.GetInt(key).ToString(CultureInfo.InvariantCulture)}");
        }
        cached = true;
    }

    /// <summary>The presence test; a bundle that passes it is opened so the loading scene finds the product's scene.</summary>
    private bool IsPresent(string bundleUrl, int version, int pairs)
    {
        // Missing files do not end the test early, so the log shows each one. The URL passed in
        // only tells whether the product has a bundle; the lookup uses the composed key.
        var present = true;
        var hasBundle = bundleUrl.Length > 0;
        if (hasBundle && !World.Bundles.IsVersionCached(ComposedBundleUrl, version))
        {
            present = false;
            Log.Info("Bundle not cached");
        }
        for (var i = 0; i < pairs; i++)
        {
            if (!File.Exists(ContentFiles.PairXmlPath(PersistentData, Product, i)))
            {
                present = false;
                Log.Info("XML not cached");
            }
            if (!File.Exists(ContentFiles.PairDatPath(PersistentData, Product, i)))
            {
                present = false;
                Log.Info("DAT not cached");
            }
        }
        // The bundle is opened only when everything else is there, and one that does not open
        // counts as missing.
        return present && (!hasBundle || World.Bundles.LoadBundle(ComposedBundleUrl, version) is not null);
    }

    /// <summary>
    /// Whether the product's bundle is on the device at that version. A product without a bundle has nothing
    /// to look up: it counts as on the device once that version of it was stored.
    /// </summary>
    private bool ProductBundleOnDevice(string bundleUrl, int version)
    {
        if (bundleUrl.Length == 0)
        {
            var key = SettingsKeys.Version(Product);
            // HasKey keeps a product that was never stored from matching by the value GetInt gives
            // for a missing key.
            return Stored.HasKey(key) && Stored.GetInt(key) == version;
        }
        return World.Bundles.IsVersionCached(ComposedBundleUrl, version);
    }

    private bool MissingPairFile(int pairs) => !ContentFiles.AllPairsPresent(PersistentData, Product, pairs);
}
