using System.Collections;
using System.Xml;
using Trailbook.AppFrame;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;

namespace Trailbook.Content;

/// <summary>
/// The catalogue reader: each activation fetches the catalogue, copies the selected product's entry into its
/// fields and hands over to the download manager, then deactivates its object. A fetched catalogue is parsed
/// again only when its text differs from the one parsed last and from the one the menu read, so an app left open
/// across a publish sees it and opening a book does not parse the menu's catalogue a second time.
/// </summary>
public sealed class myxmlParser : Behaviour
{
    public const string CataloguePath = "/data/data.xml";

    /// <summary>Deployment setting: how long one catalogue request may go unanswered, in seconds.</summary>
    public const string TimeoutSetting = "catalogueTimeoutSeconds";
    private const int DefaultTimeoutSeconds = 15;
    private const int MaxAttempts = 11;
    private const int PollsBeforeWaiting = 49;

    public AppManager2? appManager;
    public List<string> xmlPath = new();
    public List<string> datPath = new();
    public List<string> videoPath = new();
    public List<ImagesPath> imagePath = new();
    public List<string> s_contentType = new();
    public List<int> imgSize = new();
    public string? arContentPath;
    public int totalPairs;
    public int dataVersion;
    public string sceneType = "";
    public string buttonAttribute = "";

    /// <summary>The size and hash of the bundle and of each pair's files, where the catalogue names them.</summary>
    public FileCheck? arContentCheck;
    public List<FileCheck?> xmlCheck = new();
    public List<FileCheck?> datCheck = new();

    /// <summary>The catalogue parsed from the last good response that differed from the one before.</summary>
    public static XmlDocument? xmlDoc;

    /// <summary>How long one catalogue request may go unanswered, from the deployment's settings.</summary>
    public static TimeSpan RequestTimeout(AppConfig config) => TimeSpan.FromSeconds(Math.Max(1, config.GetInt(TimeoutSetting, DefaultTimeoutSeconds)));

    public sealed class ImagesPath
    {
        public List<string> images = new();
    }

    protected override void OnEnable()
    {
        arContentPath = null;
        totalPairs = 0;
        dataVersion = 0;
        sceneType = "";
        xmlPath = new List<string>();
        datPath = new List<string>();
        videoPath = new List<string>();
        imagePath = new List<ImagesPath>();
        imgSize = new List<int>();
        arContentCheck = null;
        xmlCheck = new List<FileCheck?>();
        datCheck = new List<FileCheck?>();
        s_contentType.Clear();
        StartRoutine(nameof(Init));
    }

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator Init()
    {
        var attempts = 0;
        var polls = 0;
        while (true)
        {
            Log.Debug("retry " + attempts);
            attempts++;
            var retry = false;
            var url = ContentFiles.ServerUrl(ContentFiles.GlobalUrl(World.Config), CataloguePath);
            var request = World.Web.Get(url, RequestTimeout(World.Config));
            while (!request.IsDone)
            {
                polls++;
                if (polls > PollsBeforeWaiting)
                {
                    polls = 0;
                    yield return request;
                    break;
                }
                yield return null;
            }
            if (request.Error is null)
            {
                yield return Read(url, request.Text);
            }
            else if (request.TimedOut)
            {
                // A server that takes the connection but never answers would hold "Please Wait" for minutes more.
                Log.Error($"catalogue {url}: {request.Error}");
                appManager?.CatalogueTimedOut();
            }
            else if (request.Failure == WebFailure.Untrusted)
            {
                Log.Error($"catalogue {url}: {request.Error}");
                appManager?.CertificateUntrusted();
            }
            else if (request.IsPermanentFailure)
            {
                Unreadable($"catalogue {url}: {request.Error}");
            }
            else
            {
                Log.Info(request.Error);
                if (attempts < MaxAttempts)
                {
                    retry = true;
                }
                else
                {
                    appManager?.FailedToConnect();
                }
            }
            yield return new WaitForSeconds(1f);
            request.Dispose();
            if (!retry)
            {
                SceneObject.SetActive(false);
                yield break;
            }
        }
    }

    /// <summary>Scans every product entry; a document or matching entry that cannot be read is reported once, not retried.</summary>
    private IEnumerator Read(string url, string text)
    {
        try
        {
            xmlDoc = CatalogueDocument.ParseUnlessRead(text, xmlDoc as ParsedCatalogue, World.FindObjectOfType<MenuCatalogue>()?.Catalogue);
        }
        catch (XmlException e)
        {
            Unreadable($"catalogue {url} is not a readable XML document: {e.Message}");
            yield break;
        }
        // Each entry of the product hands over, so a product listed twice ends with the later entry's version and bundle.
        foreach (var (product, element, _) in CatalogueProducts.All(xmlDoc).ToList())
        {
            buttonAttribute = product;
            if (buttonAttribute != DownloadOnClick.product)
            {
                continue;
            }
            var entry = CatalogueEntry.TryRead(element, out var problem);
            if (entry is null)
            {
                Unreadable($"catalogue {url}: the entry of {buttonAttribute} cannot be read: {problem}");
                yield break;
            }
            Take(entry);
            Log.Debug(buttonAttribute);
            Log.Debug("StartProcessing()");
            yield return new WaitForEndOfFrame();
            appManager?.StartProcessing();
            yield return new WaitForEndOfFrame();
        }
    }

    private void Take(CatalogueEntry entry)
    {
        arContentPath = entry.ARContent;
        dataVersion = entry.Version;
        sceneType = entry.SceneType;
        arContentCheck = entry.BundleCheck;
        foreach (var pair in entry.Pairs)
        {
            xmlCheck.Add(pair.XmlCheck);
            datCheck.Add(pair.DatCheck);
            xmlPath.Add(pair.XmlUrl);
            datPath.Add(pair.DatUrl);
            imgSize.Add(pair.ImgSize);
            s_contentType.Add(pair.ContentType);
            totalPairs++;
        }
    }

    private void Unreadable(string reason)
    {
        Log.Error(reason);
        appManager?.CatalogueUnreadable();
    }
}
