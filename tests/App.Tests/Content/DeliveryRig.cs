using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.ContentPipeline;
using Trailbook.ContentServer;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;

namespace Trailbook.Tests.Content;

/// <summary>
/// The delivery flow against the real content server on 127.0.0.1 serving the built sample content: a menu scene
/// with the connectivity checker, the catalogue reader, the download manager, its labels and buttons, and a
/// loading scene to be handed over to. The app's statics start fresh and are reset afterwards.
/// </summary>
internal sealed class DeliveryRig : IAsyncDisposable
{
    public const string Menu = "Menu0";
    /// <summary>
    /// Base address built into the template's catalogue and swapped for the server's own in
    /// StartAsync. The .invalid domain is reserved and does not resolve, so a URL left unreplaced
    /// fails and reaches no real host.
    /// </summary>
    private const string Placeholder = "http://content.invalid/";

    /// <summary>
    /// The content is built once per process, when the first rig starts, and copied for each rig.
    /// The template folder itself must stay unchanged, because later rigs copy from it.
    /// </summary>
    private static readonly Lazy<string> Template = new(BuildTemplate);

    private readonly TempContentServer _server;
    private readonly NginxCache? _cache;
    private readonly string _appBaseUrl;

    private DeliveryRig(TempContentServer server, NginxCache? cache, HeadlessHost host)
    {
        _server = server;
        _cache = cache;
        _appBaseUrl = cache?.BaseUrl ?? server.BaseUrl;
        Host = host;
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>The nginx cache in front of the server, for a rig started behind one.</summary>
    public NginxCache Cache => _cache ?? throw new InvalidOperationException("this rig has no cache in front of its server");

    public ContentServerHost Server => _server.Host;

    public FaultPlan Faults => _server.Faults;

    public string ServerFolder => _server.ContentFolder;

    /// <summary>The base URL the app is given, ending in "/": the content server's, or the cache's in front of it.</summary>
    public string BaseUrl => _appBaseUrl;

    /// <summary>
    /// Read from the static on each use, so after the menu is opened again it follows the instance
    /// set there. It throws as long as none is set, which is the case before the menu is loaded.
    /// </summary>
    public AppManager2 Manager => AppManager2.instance ?? throw new InvalidOperationException("no download manager yet");

    /// <summary>
    /// Goes through Manager, as the labels and the button do, and so needs a loaded menu. The field
    /// is filled by the references in MenuScene; removing one there shows up here as a null.
    /// </summary>
    public myxmlParser Parser => Manager.xmlParser!;

    public Label Status => Manager.downloadLabel!;

    public Label Status2 => Manager.downloadLabel2!;

    public SceneObject DownloadButton => Manager.downloadButton!;

    public ObscuredSettingsStore Stored => Host.World.ObscuredSettings;

    public string ContentRoot => ContentFiles.ContentRoot(Host.World.Folders.PersistentData);

    /// <summary>The catalogue the content build writes, as the server serves it (with a placeholder base URL).</summary>
    public static byte[] BuiltCatalogue() => File.ReadAllBytes(Path.Combine(Template.Value, "data", "data.xml"));

    /// <param name="certificate">serves https with this certificate instead of http</param>

    public static async Task<DeliveryRig> StartAsync(string product, string? dataRoot = null, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        AppStatics.Reset();
        var server = await TempContentServer.StartAsync(content => CopyFolder(Template.Value, content), new FaultPlan(), certificate: certificate);
        return Start(server, null, product, dataRoot);
    }

    /// <summary>A rig whose app reaches the content server through Debian's nginx as a cache, set up by the repository's config.</summary>
    /// <param name="adjust">changes to that config, for a cache set up otherwise</param>
    public static async Task<DeliveryRig> StartBehindCacheAsync(string product, string dataRoot, Func<string, string>? adjust = null)
    {
        AppStatics.Reset();
        var server = await TempContentServer.StartAsync(content => CopyFolder(Template.Value, content), new FaultPlan());
        try
        {
            return Start(server, await NginxCache.StartAsync(server.BaseUrl, adjust), product, dataRoot);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    private static DeliveryRig Start(TempContentServer server, NginxCache? cache, string product, string? dataRoot)
    {
        var appBaseUrl = cache?.BaseUrl ?? server.BaseUrl;
        var catalogue = Path.Combine(server.ContentFolder, "data", "data.xml");
        File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace(Placeholder, appBaseUrl, StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(server.ContentFolder, "probe.txt"), "ok");
        DownloadOnClick.product = product;
        return new DeliveryRig(server, cache, NewHost(server, appBaseUrl, product, dataRoot));
    }

    private static HeadlessHost NewHost(TempContentServer server, string appBaseUrl, string product, string? dataRoot)
    {
        var config = new AppConfig();
        config[SettingNames.ProbeUrl] = server.BaseUrl + "/probe.txt";
        config[SettingNames.GlobalUrl] = appBaseUrl;
        config[AssetBundleSceneLoader.WallPanelFolderSetting] = Path.Combine(server.ContentFolder, ContentBuild.WallPanelFolderName);
        var host = new HeadlessHost(dataRoot, config);
        host.World.Scenes.Types.Register(typeof(AppManager2).Assembly);
        host.AddScene(Menu, MenuScene);
        host.AddScene(AppManager2.LoadingScene, """{ "objects": [ { "name": "Loading" } ] }""");
        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.World.ObscuredSettings.SetString(SettingsKeys.CurrentProduct, product);
        return host;
    }

    /// <summary>The app killed in the middle of what it does and started again on the same data folder: nothing is saved or stopped first.</summary>
    public void KillAndRestart(string product, string dataRoot)
    {
        Host.Dispose();
        AppStatics.Reset();
        DownloadOnClick.product = product;
        Host = NewHost(_server, _appBaseUrl, product, dataRoot);
    }

    /// <summary>Loads the menu and, unless offline, waits for the connectivity verifier's first verdict.</summary>
    public async Task OpenMenuAsync()
    {
        Host.World.Scenes.LoadScene(Menu);
        Host.Step();
        // The reachability is read here, so an offline test has to set its override before it
        // calls this method, or the wait for a verdict applies.
        if (Host.World.Web.Reachability != NetworkReachability.NotReachable)
        {
            var verifier = ConnectivityVerifier.Of(Host.World)!;
            await WaitUntilAsync("the connectivity verdict", () => verifier.Status != ConnectivityStatus.Pending);
        }
    }

    /// <summary>What a menu button does: the manager's object is activated, which starts it.</summary>
    public void StartManager() => Manager.SceneObject.SetActive(true);

    /// <summary>
    /// The seconds are an upper limit, not a delay: the wait ends as soon as the condition holds.
    /// </summary>
    public Task WaitUntilAsync(string what, Func<bool> condition, double seconds = 30) => Host.WaitUntilAsync(what, condition, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Opening the menu again makes this false, so a second visit can wait for its own hand-over.
    /// </summary>
    public bool HandedOver => Host.World.ActiveScene.Name == AppManager2.LoadingScene;

    /// <summary>Starts the menu's background catalogue read, which the delivery tests otherwise leave out of their request counts.</summary>
    public void StartUpdateCheck() => Host.World.Scenes.ActiveScene.AllObjects().First(o => o.Name == "UpdateCheck").SetActive(true);

    /// <summary>The birds book's button on the menu.</summary>
    public Trailbook.Navigation.ButtonController Book => Host.World.Find("ostrel_birds")!.GetComponent<Trailbook.Navigation.ButtonController>()!;

    /// <summary>Opens the menu, waits for the download offer, presses download and waits for the hand-over.</summary>
    public async Task DownloadAsync()
    {
        await OpenMenuAsync();
        StartManager();
        await WaitUntilAsync("the download button", () => DownloadButton.ActiveSelf);
        Manager.StartDownload();
        await WaitUntilAsync("the hand-over to the loading scene", () => HandedOver);
    }

    /// <summary>
    /// The leading slash must go, because Path.Combine drops the first part when the second is
    /// rooted: "/data/data.xml" would otherwise point outside the server's folder.
    /// </summary>
    public string ServerFile(string path) => Path.Combine(ServerFolder, path.TrimStart('/'));

    /// <summary>Rewrites the product's version in the served catalogue, as a content update does.</summary>
    public void SetCatalogueVersion(string product, int version)
    {
        // Changes the served file alone. A catalogue the app has already parsed stays in
        // myxmlParser.xmlDoc, so a test that wants the new version noticed must also set that to
        // null.
        var path = ServerFile("/data/data.xml");
        var document = new System.Xml.XmlDocument();
        document.Load(path);
        var entry = document.SelectSingleNode($"DataCollection/ButtonsData/*[@name='{product}']")!;
        entry["Version"]!.InnerText = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        document.Save(path);
    }

    /// <summary>
    /// Publishes a new version of a product as the content build would: its bundle rewritten with an object named
    /// "Edition v" + version in its scene, the catalogue entry's version, bundle URL, size and hash raised with it.
    /// Returns the bundle's bytes before and after.
    /// </summary>
    public (byte[] Old, byte[] New) PublishVersion(string product, int version)
    {
        var bundlePath = ServerFile(BundleUrlPath(product));
        var old = File.ReadAllBytes(bundlePath);
        byte[] fresh;
        using (var bundle = Trailbook.Engine.Bundles.SceneBundle.OpenFile(bundlePath))
        {
            var files = bundle.Manifest.Files.ToDictionary(f => f.Path, f => ReadAll(bundle, f.Path), StringComparer.Ordinal);
            var scene = Trailbook.Engine.Scenes.SceneManager.PathOf(product);
            var json = System.Text.Json.Nodes.JsonNode.Parse(files[scene])!;
            json["objects"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject { ["name"] = "Edition v" + version });
            files[scene] = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
            fresh = Trailbook.Engine.Bundles.SceneBundleWriter.Write(bundle.Name, bundle.SceneNames, files);
        }
        File.WriteAllBytes(bundlePath, fresh);
        var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(fresh));
        var path = ServerFile("/data/data.xml");
        var document = new System.Xml.XmlDocument();
        document.Load(path);
        var entry = document.SelectSingleNode($"DataCollection/ButtonsData/*[@name='{product}']")!;
        entry["Version"]!.InnerText = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entry["ARContent_Android"]!.InnerText = Trailbook.ContentRelease.ReleaseLayout.Versioned(BaseUrl + BundleUrlPath(product).TrimStart('/'), sha);
        entry["BundleSize"]!.InnerText = fresh.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entry["BundleSHA256"]!.InnerText = sha;
        document.Save(path);
        return (old, fresh);
    }

    private static byte[] ReadAll(Trailbook.Engine.Bundles.SceneBundle bundle, string path)
    {
        using var stream = bundle.Open(path);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>Rewrites one URL of a pair in the served catalogue ("XMLdata" or "DATdata"), as a hostile server would.</summary>
    public void SetPairUrl(string product, int pair, string element, string url)
    {
        var path = ServerFile("/data/data.xml");
        var document = new System.Xml.XmlDocument();
        document.Load(path);
        var pairs = document.SelectNodes($"DataCollection/ButtonsData/*[@name='{product}']/Pair")!;
        // The index counts from zero in document order; an index past the last pair ends in a null
        // reference.
        pairs[pair]![element]!.InnerText = url;
        document.Save(path);
    }

    /// <summary>The content root's files, temporary ones included.</summary>
    public string[] ContentFilesOnDisk() => Directory.Exists(ContentRoot) ? Directory.GetFiles(ContentRoot, "*", SearchOption.AllDirectories) : [];

    /// <summary>
    /// Pairs count from zero here too, so pair 1 of ostrel_birds ends in "ostrel_birds_pair1.dat".
    /// The leading slash is the form that the fault plan is given.
    /// </summary>
    public string PairUrlPath(string product, int pair, string extension) => $"/{ContentBuild.TargetsFolder}/{product}_pair{pair}{extension}";

    public string BundleUrlPath(string product) => $"/data/android_{product}.data";

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (_cache is not null)
        {
            await _cache.DisposeAsync();
        }
        await _server.DisposeAsync();
        AppStatics.Reset();
    }

    private static string BuildTemplate()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-built-content-").FullName;
        ContentBuild.Run(ContentLocation.Find(), folder, Placeholder);
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        // The relative path keeps the folder layout, so data/data.xml lands in data/data.xml below
        // the target. File.Copy does not overwrite, so the target must not already hold these
        // files.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private const string MenuScene = """
        { "scene": "Menu0", "objects": [
          { "id": "scripts", "name": "ScriptsContainer", "components": [
              { "type": "EarlierBundleKeys" },
              { "type": "InternetChecker" },
              { "type": "ConnectivityVerifier", "fields": { "probeUrl": "setting:probeUrl", "retryIntervalSeconds": 0.2 } } ] },
          { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
          { "id": "status", "name": "Status", "parent": "canvas", "components": [ { "type": "Label" }, { "type": "Localised" } ] },
          { "id": "status2", "name": "Status2", "parent": "canvas", "components": [ { "type": "Label" }, { "type": "Localised" } ] },
          { "id": "cleared", "name": "Cleared", "parent": "canvas", "components": [ { "type": "Label" } ] },
          { "id": "download", "name": "DownloadButton", "parent": "canvas", "active": false },
          { "id": "refresh", "name": "RefreshButton", "parent": "canvas" },
          { "id": "menuRoot", "name": "MenuRoot", "parent": "canvas" },
          { "id": "parser", "name": "CatalogueReader", "active": false, "components": [
              { "type": "myxmlParser", "fields": { "appManager": { "ref": "manager/AppManager2" } } } ] },
          { "id": "manager", "name": "DownloadManager", "components": [
              { "type": "AppManager2", "fields": {
                  "xmlParser": { "ref": "parser/myxmlParser" },
                  "downloadLabel": { "ref": "status/Label" }, "downloadLabel2": { "ref": "status2/Label" },
                  "downloadButton": { "ref": "download" }, "refreshButton": { "ref": "refresh" },
                  "DisableOnLoad": [ { "ref": "menuRoot" } ], "textCompleteClear": { "ref": "cleared" } } } ] },
          { "id": "wallpanels", "name": "WallPanelLoader", "components": [ { "type": "AssetBundleSceneLoader", "fields": {
              "ProgressBar": { "ref": "progress" }, "InternetDownlaoder": { "ref": "fetching" }, "NointernetConnection": { "ref": "nonet" },
              "loadingpercent": { "ref": "percent/Label" }, "loadingFill": { "ref": "fill/Image" } } } ] },
          { "id": "progress", "name": "ProgressBar", "active": false },
          { "id": "fetching", "name": "Fetching" },
          { "id": "nonet", "name": "NoInternet", "active": false },
          { "id": "percent", "name": "Percent", "parent": "canvas", "components": [ { "type": "Label" } ] },
          { "id": "updates", "name": "UpdateCheck", "active": false, "components": [ { "type": "UpdateCheck" } ] },
          { "id": "panel", "name": "Panel", "parent": "canvas", "active": false, "children": [
              { "id": "offer", "name": "UpdateOffer", "components": [ { "type": "UpdateOffer", "fields": { "content": { "ref": "offercontent" } } } ],
                "children": [ { "id": "offercontent", "name": "Offer" } ] } ] },
          { "id": "book", "name": "ostrel_birds", "parent": "canvas", "components": [ { "type": "ButtonController", "fields": {
              "segment_type": "PRODUCT", "currentProduct": "ostrel_birds", "sceneToLoad": "ostrel_birds",
              "appManager": { "ref": "manager/AppManager2" }, "EnableOnClick": { "ref": "panel" } } },
              { "type": "BookCard", "fields": { "note": { "ref": "booknote/Label" } } } ] },
          { "id": "booknote", "name": "Note", "parent": "book", "components": [ { "type": "Label" } ] },
          { "id": "fill", "name": "Fill", "parent": "canvas", "components": [ { "type": "Image", "fields": { "type": "Filled", "fillAmount": 0 } } ] }
        ] }
        """;
}
