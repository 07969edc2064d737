using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Trailbook.TestSupport;

/// <summary>
/// Debian's nginx as a caching proxy in front of a content server, with the repository's deploy/nginx config: started
/// by the test in a temporary folder of its own on 127.0.0.1, stopped by the PID of the master process it started.
/// </summary>
public sealed class NginxCache : IAsyncDisposable
{
    public const string ConfigFile = "deploy/nginx/trailbook-cache.conf";

    private readonly Process _process;

    private NginxCache(string root, int port, Process process)
    {
        Root = root;
        Port = port;
        _process = process;
    }

    public string Root { get; }

    public int Port { get; }

    /// <summary>The base URL the app is given, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public string AccessLog => Path.Combine(Root, "access.log");

    /// <param name="contentServer">the content server's base URL</param>
    /// <param name="adjust">changes to the repository's config, for a cache set up otherwise</param>
    public static async Task<NginxCache> StartAsync(string contentServer, Func<string, string>? adjust = null)
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed: scripts/test.sh installs Debian's nginx when run as root, or apt-get install nginx");
        var root = Directory.CreateTempSubdirectory("trailbook-nginx-").FullName;
        var port = FreePort();
        var site = File.ReadAllText(Path.Combine(RepositoryRoot(), ConfigFile))
            .Replace("${LISTEN}", $"127.0.0.1:{port}", StringComparison.Ordinal)
            .Replace("${CONTENT_SERVER}", contentServer.TrimEnd('/'), StringComparison.Ordinal)
            .Replace("${CACHE_DIR}", Path.Combine(root, "cache"), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "trailbook.conf"), adjust?.Invoke(site) ?? site);
        // As root nginx would hand its workers to "nobody", who cannot write this folder.
        var user = Environment.UserName == "root" ? "user root root;" : "";
        File.WriteAllText(Path.Combine(root, "nginx.conf"), $$"""
            {{user}}
            worker_processes 1;
            daemon off;
            pid {{root}}/nginx.pid;
            error_log {{root}}/error.log warn;
            events { worker_connections 256; }
            http {
                log_format cache '$request "$http_cache_control" $status $upstream_cache_status $body_bytes_sent';
                access_log {{root}}/access.log cache;
                client_body_temp_path {{root}}/body;
                proxy_temp_path {{root}}/proxy;
                fastcgi_temp_path {{root}}/fastcgi;
                uwsgi_temp_path {{root}}/uwsgi;
                scgi_temp_path {{root}}/scgi;
                include {{root}}/trailbook.conf;
            }
            """);
        var start = new ProcessStartInfo(nginx) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-p", root, "-c", Path.Combine(root, "nginx.conf") })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        var cache = new NginxCache(root, port, process);
        for (var waited = 0; waited < 100; waited++)
        {
            if (process.HasExited)
            {
                var error = await process.StandardError.ReadToEndAsync();
                throw new InvalidOperationException($"nginx ended at start with {process.ExitCode}: {error} {ReadOrEmpty(Path.Combine(root, "error.log"))}");
            }
            if (await AcceptsAsync(port))
            {
                return cache;
            }
            await Task.Delay(50);
        }
        await cache.DisposeAsync();
        throw new TimeoutException("nginx did not listen within 5 s");
    }

    /// <summary>The access log's lines for requests whose line contains <paramref name="path"/>: request, Cache-Control, status, cache status, bytes.</summary>
    public IReadOnlyList<string> Requests(string path) => ReadOrEmpty(AccessLog).Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // TERM lets the master stop its workers; its PID is the one process this test started.
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                await _process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        _process.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task<bool> AcceptsAsync(int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, ConfigFile)))
            {
                return dir.FullName;
            }
        }
        throw new FileNotFoundException($"{ConfigFile} not found above {AppContext.BaseDirectory}");
    }
}
