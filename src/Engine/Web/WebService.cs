using Trailbook.Engine.Core;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Web;

/// <summary>
/// The world's web access: requests polled from the frame loop (GET, multipart form POST, the
/// <c>file://</c> loader, downloads into a file) and the network reachability. Only http, https and
/// file URLs are requested; anything else comes back as a finished request with an error text. A redirect is
/// followed only to the origin of the URL asked for or one the "contentOrigins" setting lists. Bodies kept
/// in memory are capped by the "maxBodyMB" setting and downloads into files by "maxDownloadMB".
/// </summary>
public sealed class WebService : IDisposable
{
    /// <summary>Deployment setting that fixes the reachability: "offline", "carrier" or "lan".</summary>
    public const string NetworkSetting = "network";

    /// <summary>Deployment setting: the largest body held in memory, in MB.</summary>
    public const string MaxBodySetting = "maxBodyMB";

    /// <summary>Deployment setting: the largest body downloaded into a file, in MB.</summary>
    public const string MaxDownloadSetting = "maxDownloadMB";

    public const int DefaultMaxBodyMB = 32;
    public const int DefaultMaxDownloadMB = 1024;

    private readonly HttpClient _client;
    private readonly AppConfig _config;
    private readonly Log _log;
    private bool _warnedSetting;

    public WebService(AppConfig config, Log log)
    {
        _config = config;
        _log = log;
        _client = new HttpClient(new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            AllowAutoRedirect = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(UserAgent);
    }

    /// <summary>What every request says it comes from, so a server or CDN log tells the app's versions apart: "Trailbook/" and the version.</summary>
    public static string UserAgent { get; } = "Trailbook/" + ProductVersion();

    /// <summary>Replaces what the operating system and the setting say, for tests.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>The override, else the "network" setting, else the operating system's network interfaces.</summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? FromSetting() ?? OperatingSystemReachability.Read();

    /// <summary>The cap of bodies held in memory.</summary>
    public long MaxBodyBytes => Megabytes(MaxBodySetting, DefaultMaxBodyMB);

    /// <summary>The cap of bodies downloaded into files.</summary>
    public long MaxDownloadBytes => Megabytes(MaxDownloadSetting, DefaultMaxDownloadMB);

    /// <param name="maxBytes">a cap below the memory cap, for bodies known to be small</param>
    /// <param name="headers">request headers to send, such as a cache directive</param>
    public WebRequest Get(string url, TimeSpan? timeout = null, long? maxBytes = null, IReadOnlyDictionary<string, string>? headers = null) =>
        Start(url, HttpMethod.Get, null, new MemoryBody(Math.Min(maxBytes ?? long.MaxValue, MaxBodyBytes)), timeout, headers);

    public WebRequest Post(string url, WebForm form, TimeSpan? timeout = null) => Start(url, HttpMethod.Post, form, new MemoryBody(MaxBodyBytes), timeout, null);

    /// <summary>Streams the body into <paramref name="filePath"/> off the main thread; the file is removed again when the transfer fails.</summary>
    /// <param name="maxBytes">a cap below the download cap</param>
    /// <param name="resumable">a transfer that breaks off keeps its part, and the next download into the same file asks for the rest</param>
    /// <param name="headers">request headers to send, such as a cache directive</param>
    /// <param name="budget">a limit this download shares with others (those of one book)</param>
    public WebRequest Download(string url, string filePath, TimeSpan? timeout = null, long? maxBytes = null, bool resumable = false, IReadOnlyDictionary<string, string>? headers = null, ByteBudget? budget = null) =>
        Start(url, HttpMethod.Get, null, new FileBody(filePath, Math.Min(maxBytes ?? long.MaxValue, MaxDownloadBytes), resumable, budget), timeout, headers);

    /// <summary>The header that asks every cache on the way for a fresh copy, for a body that did not match what its listing names.</summary>
    public static IReadOnlyDictionary<string, string> NoCache { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Cache-Control"] = "no-cache" };

    public void Dispose() => _client.Dispose();

    private WebRequest Start(string url, HttpMethod method, WebForm? form, IBodySink sink, TimeSpan? timeout, IReadOnlyDictionary<string, string>? headers)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return StartFile(url, method, sink);
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
        {
            return WebRequest.Refused(url, method.Method, $"Unsupported URL: \"{url}\" (only http, https and file URLs are requested)");
        }
        var message = new HttpRequestMessage(method, uri);
        foreach (var (name, value) in headers ?? System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty)
        {
            message.Headers.TryAddWithoutValidation(name, value);
        }
        byte[]? upload = null;
        if (form is not null)
        {
            var content = form.ToContent();
            using var buffer = new MemoryStream();
            content.CopyTo(buffer, null, CancellationToken.None);
            upload = buffer.ToArray();
            message.Content = content;
        }
        return WebRequest.StartHttp(_client, message, sink, timeout, upload, ContentOrigins.For(url, _config).Refusal);
    }

    private static WebRequest StartFile(string url, HttpMethod method, IBodySink sink)
    {
        if (method != HttpMethod.Get)
        {
            return WebRequest.Refused(url, method.Method, $"Only GET reads local files: \"{url}\"");
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile || !(uri.Host.Length == 0 || uri.Host == "localhost"))
        {
            return WebRequest.Refused(url, method.Method, $"Unsupported URL: \"{url}\" (a file URL names an absolute local path, file:///...)");
        }
        return WebRequest.StartFile(url, uri.LocalPath, sink);
    }

    private static string ProductVersion()
    {
        var assembly = typeof(WebService).Assembly;
        var version = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        var build = version.IndexOf('+', StringComparison.Ordinal);
        return build < 0 ? version : version[..build];
    }

    private long Megabytes(string setting, int fallback) => Math.Max(1, _config.GetInt(setting, fallback)) * (1L << 20);

    private NetworkReachability? FromSetting()
    {
        if (!_config.Contains(NetworkSetting))
        {
            return null;
        }
        switch (_config[NetworkSetting].Trim().ToLowerInvariant())
        {
            case "offline":
                return NetworkReachability.NotReachable;
            case "carrier":
                return NetworkReachability.ReachableViaCarrierDataNetwork;
            case "lan":
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            default:
                if (!_warnedSetting)
                {
                    _warnedSetting = true;
                    _log.Warning($"setting {NetworkSetting}=\"{_config[NetworkSetting]}\" is not offline, carrier or lan; reading the network interfaces instead");
                }
                return null;
        }
    }
}
