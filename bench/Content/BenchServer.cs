using Trailbook.ContentServer;

namespace Trailbook.Bench.Content;

/// <summary>The content server on 127.0.0.1 over a temp folder that the benchmark fills.</summary>
internal sealed class BenchServer : IAsyncDisposable
{
    private BenchServer(string root, ContentServerHost host)
    {
        Root = root;
        Host = host;
    }

    public string Root { get; }

    public ContentServerHost Host { get; }

    public string Served => Path.Combine(Root, "served");

    public static async Task<BenchServer> StartAsync(Action<string> fill)
    {
        var root = Directory.CreateTempSubdirectory("trailbook-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "served"));
        fill(Path.Combine(root, "served"));
        var host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = Path.Combine(root, "served"),
            UploadFolder = Path.Combine(root, "uploads"),
            Logging = _ => { },
        });
        return new BenchServer(root, host);
    }

    /// <summary>The URL the app would build: base address (ending in "/") followed directly by the path.</summary>
    public string Url(string path) => Host.BaseAddress + path;

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
