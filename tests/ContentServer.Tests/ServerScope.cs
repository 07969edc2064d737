/*
 * Starts the content server the tests talk to and holds what they need around it: an HTTP client,
 * the captured log and the paths of the temp folder. StartAsync passes Fill to TempContentServer,
 * which supplies the content folder to be filled, and wraps the result. Tests build request
 * addresses with AppUrl or Url and compare the answers with the static byte arrays that Fill wrote
 * to disk. Disposing the scope ends both client and server.
 */
using Microsoft.Extensions.Logging;
using Trailbook.ContentServer.Faults;
using Trailbook.TestSupport;

namespace Trailbook.ContentServer.Tests;

/// <summary>A real server on 127.0.0.1 over a temp folder holding content/, uploads/ and files outside both.</summary>
internal sealed class ServerScope : IAsyncDisposable
{
    public const string CataloguePath = "/data/data.xml";
    public const string BundlePath = "/data/android_Ostrel.data";
    public const string PairXmlPath = "/data/Ostrel.xml";
    public const string Secret = "TOP-SECRET";

    public static readonly byte[] Catalogue = """
        <DataCollection><ButtonsData><Product name="Ostrel"><ARContent_Android>x</ARContent_Android><Version>3</Version></Product></ButtonsData></DataCollection>
        """u8.ToArray();

    /// <summary>
    /// Fixed seeds give the same bytes in every run, and different seeds keep the two files from
    /// being mistaken for one another.
    /// </summary>
    public static readonly byte[] Bundle = TestBytes.Random(100_000, seed: 1);

    public static readonly byte[] PairXml = TestBytes.Random(1_000, seed: 2);

    private ServerScope(TempContentServer server, LogCapture logs)
    {
        Server = server;
        Logs = logs;
    }

    public string Root => Server.Root;

    public ContentServerHost Host => Server.Host;

    public LogCapture Logs { get; }

    public HttpClient Client { get; } = new();

    public string UploadFolder => Host.UploadFolder;

    private TempContentServer Server { get; }

    public static async Task<ServerScope> StartAsync(FaultPlan? faults = null, long maxUploadBytes = ContentServerOptions.DefaultMaxUploadBytes)
    {
        // Created before the server so that its provider is registered in time for messages logged
        // during the start.
        var logs = new LogCapture();
        var server = await TempContentServer.StartAsync(Fill, faults, maxUploadBytes, logging => logging.AddProvider(logs));
        return new ServerScope(server, logs);
    }

    /// <summary>The URL the app builds: the base address (ending in "/") followed directly by a path.</summary>
    public Uri AppUrl(string path) => new(Host.BaseAddress + path);

    /// <summary>
    /// Resolves the path against the base address, so "/data/data.xml" keeps its single slash,
    /// where AppUrl yields "//data/data.xml".
    /// </summary>
    public Uri Url(string path) => new(Host.BaseAddress, path);

    /// <summary>Every file below the temp folder, relative and with "/" separators.</summary>
    public IEnumerable<string> AllFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, which closes its pooled connections before the server shuts down.
        Client.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>The served files, and secrets beside the content folder that no request may reach.</summary>
    private static void Fill(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "data"));
        File.WriteAllBytes(Path.Combine(content, "data", "data.xml"), Catalogue);
        File.WriteAllBytes(Path.Combine(content, "data", "android_Ostrel.data"), Bundle);
        File.WriteAllBytes(Path.Combine(content, "data", "Ostrel.xml"), PairXml);
        // The parent of the content folder is the scope's Root. A request that climbs one level
        // out of content/ would therefore find these files, and their known text would show in the
        // answer.
        var root = Path.GetDirectoryName(content)!;
        File.WriteAllText(Path.Combine(root, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(root, "secret.wav"), Secret);
    }
}
