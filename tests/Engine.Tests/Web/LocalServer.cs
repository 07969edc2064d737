/*
 * Starts a real content server over a new temp folder and hands tests its URL, its content folder
 * and its fault plan. StartAsync creates the folder and the server before the object exists, so an
 * instance is always backed by a started host. Files put into the content folder are served under
 * the same path, and disposal removes the folder with them.
 */
using Trailbook.ContentServer;
using Trailbook.ContentServer.Faults;

namespace Trailbook.Tests.Web;

/// <summary>The real content server on 127.0.0.1 over a temp folder, with faults that tests switch on per path.</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    /// <summary>
    /// Private because starting the host is asynchronous; StartAsync is the way in.
    /// </summary>
    private LocalServer(string root, ContentServerHost host, FaultPlan faults)
    {
        Root = root;
        Host = host;
        Faults = faults;
    }

    public string Root { get; }

    public string ContentFolder => Path.Combine(Root, "content");

    public ContentServerHost Host { get; }

    public FaultPlan Faults { get; }

    public static async Task<LocalServer> StartAsync()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-web-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var faults = new FaultPlan();
        var host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = Path.Combine(root, "content"),
            UploadFolder = Path.Combine(root, "uploads"),
            Faults = faults,
            Logging = _ => { },
        });
        return new LocalServer(root, host, faults);
    }

    /// <summary>A URL as the app builds them: no slash is added or removed between base and path.</summary>
    public string Url(string path) => Host.BaseAddress.ToString().TrimEnd('/') + path;

    public void Put(string path, byte[] bytes)
    {
        // Without the trim, Path.Combine would take "/a.txt" as rooted and drop the content
        // folder.
        var full = Path.Combine(ContentFolder, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        // The same seed gives the same bytes, so a failing test can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so that it no longer uses the files when the folder is deleted.
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
