using Microsoft.Extensions.Logging;
using Trailbook.ContentServer;
using Trailbook.ContentServer.Faults;

namespace Trailbook.Tests;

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

    public static readonly byte[] Bundle = RandomBytes(100_000, seed: 1);

    public static readonly byte[] PairXml = RandomBytes(1_000, seed: 2);

    private ServerScope(string root, ContentServerHost host, LogCapture logs)
    {
        Root = root;
        Host = host;
        Logs = logs;
    }

    public string Root { get; }

    public ContentServerHost Host { get; }

    public LogCapture Logs { get; }

    public HttpClient Client { get; } = new();

    public string UploadFolder => Host.UploadFolder;

    public static async Task<ServerScope> StartAsync(FaultPlan? faults = null, long maxUploadBytes = ContentServerOptions.DefaultMaxUploadBytes)
    {
        var root = Directory.CreateTempSubdirectory("trailbook-server-").FullName;
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "data"));
        await File.WriteAllBytesAsync(Path.Combine(content, "data", "data.xml"), Catalogue);
        await File.WriteAllBytesAsync(Path.Combine(content, "data", "android_Ostrel.data"), Bundle);
        await File.WriteAllBytesAsync(Path.Combine(content, "data", "Ostrel.xml"), PairXml);
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), Secret);
        await File.WriteAllTextAsync(Path.Combine(root, "secret.wav"), Secret);

        var logs = new LogCapture();
        var host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = content,
            UploadFolder = Path.Combine(root, "uploads"),
            MaxUploadBytes = maxUploadBytes,
            Faults = faults,
            Logging = logging => logging.AddProvider(logs),
        });
        return new ServerScope(root, host, logs);
    }

    /// <summary>The URL the app builds: the base address (ending in "/") followed directly by a path.</summary>
    public Uri AppUrl(string path) => new(Host.BaseAddress + path);

    public Uri Url(string path) => new(Host.BaseAddress, path);

    /// <summary>Every file below the temp folder, relative and with "/" separators.</summary>
    public IEnumerable<string> AllFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
