using Microsoft.Extensions.Logging;
using Trailbook.ContentServer;
using Trailbook.ContentServer.Faults;

namespace Trailbook.TestSupport;

/// <summary>The real content server on 127.0.0.1 over a fresh temporary folder: content/ is served, uploads/ lies
/// beside it, and the whole folder goes when the server is disposed.</summary>
public sealed class TempContentServer : IAsyncDisposable
{
    private readonly FaultPlan? _faults;

    private TempContentServer(string root, ContentServerHost host, FaultPlan? faults)
    {
        Root = root;
        Host = host;
        _faults = faults;
    }

    public string Root { get; }

    public string ContentFolder => Path.Combine(Root, "content");

    public string UploadFolder => Host.UploadFolder;

    public ContentServerHost Host { get; }

    public FaultPlan Faults => _faults ?? throw new InvalidOperationException("this server was started without faults");

    /// <summary>The base URL as the app is given it, ending in "/".</summary>
    public string BaseUrl => Host.BaseAddress.ToString();

    /// <param name="fillContent">writes the served files into the content folder before the server starts</param>
    /// <param name="logging">the server's logging; by default it logs nothing</param>
    /// <param name="uploadFolder">where uploads are stored (a small disk, say); by default beside the content folder</param>
    public static async Task<TempContentServer> StartAsync(
        Action<string>? fillContent = null,
        FaultPlan? faults = null,
        long maxUploadBytes = ContentServerOptions.DefaultMaxUploadBytes,
        Action<ILoggingBuilder>? logging = null,
        System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null,
        string? uploadFolder = null)
    {
        var root = Directory.CreateTempSubdirectory("trailbook-server-").FullName;
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        fillContent?.Invoke(content);
        var host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = content,
            UploadFolder = uploadFolder ?? Path.Combine(root, "uploads"),
            MaxUploadBytes = maxUploadBytes,
            Faults = faults,
            Logging = logging ?? (_ => { }),
            Certificate = certificate,
            Urls = certificate is null ? ContentServerOptions.DefaultUrls : ["https://127.0.0.1:0"],
        });
        return new TempContentServer(root, host, faults);
    }

    /// <summary>A URL as the app builds them: no slash is added or removed between base and path.</summary>
    public string Url(string path) => BaseUrl.TrimEnd('/') + path;

    public void Put(string path, byte[] bytes)
    {
        var full = Path.Combine(ContentFolder, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
