/*
 * Builds, runs and stops one Kestrel application that serves a content folder and stores uploads
 * in a separate one. StartAsync checks the options, assembles the pipeline and returns an instance
 * only once the server is listening. A request passes through slash collapsing, optional faults,
 * release and link resolution, static files and then endpoint routing. Each step reads the path
 * the previous one left in the request, so their order matters.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;
using Trailbook.ContentServer.Faults;
using Trailbook.ContentServer.Uploads;

namespace Trailbook.ContentServer;

/// <summary>The content and sharing server on Kestrel, embeddable in the app and in tests.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    /// <summary>
    /// Limits how long a stop waits for requests in flight. A request held by a stall fault ends
    /// only with its connection, so the host's longer default would delay every such shutdown.
    /// </summary>
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    private readonly WebApplication _app;
    private readonly PhysicalFileProvider _contentFiles;
    /// <summary>
    /// Goes from 0 to 1 at the first StopAsync and never back; a later call returns at once, even
    /// while the first is still stopping.
    /// </summary>
    private int _stopped;

    private ContentServerHost(WebApplication app, PhysicalFileProvider contentFiles, Uri baseAddress, string uploadFolder)
    {
        _app = app;
        _contentFiles = contentFiles;
        BaseAddress = baseAddress;
        UploadFolder = uploadFolder;
    }

    /// <summary>The first bound address, ending in "/"; also the sharing base URL.</summary>
    public Uri BaseAddress { get; }

    public string ContentFolder => _contentFiles.Root;

    public string UploadFolder { get; }

    public static async Task<ContentServerHost> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxUploadBytes);
        var contentFolder = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(contentFolder))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {contentFolder}");
        }

        var uploadFolder = Path.GetFullPath(options.ResolvedUploadFolder);
        // Uploads inside the content folder could be served as content, so this is refused before
        // the folder is created.
        if (IsSameOrInside(uploadFolder, contentFolder))
        {
            throw new ArgumentException($"The upload folder {uploadFolder} must lie outside the content folder {contentFolder}.", nameof(options));
        }

        Directory.CreateDirectory(uploadFolder);
        // An empty builder brings no server, logging or configuration sources, so what the
        // application needs is registered explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxUploadBytes;
            if (options.Certificate is { } certificate)
            {
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });
        // UseKestrelCore leaves out HTTPS support, which https addresses need in order to bind.
        if (options.Certificate is not null)
        {
            builder.WebHost.UseKestrelHttpsConfiguration();
        }
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        ConfigureLogging(builder.Logging, options.Logging);

        var app = builder.Build();
        var contentFiles = new PhysicalFileProvider(contentFolder);
        var store = new UploadStore(uploadFolder);
        var upload = new UploadEndpoint(store, options.MaxUploadBytes, app.Services.GetRequiredService<ILogger<UploadEndpoint>>());
        BuildPipeline(app, contentFiles, options.Faults);
        app.MapPost(UploadEndpoint.Path, upload.HandleAsync);
        new UploadedFileEndpoint(store).Map(app);
        // No instance owns the application and the file provider yet, so a failed or cancelled
        // start has to dispose both here.
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            contentFiles.Dispose();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var baseAddress = new Uri(addresses.First().TrimEnd('/') + "/");
        app.Services.GetRequiredService<ILogger<ContentServerHost>>().LogInformation("Serving {Content} at {Address}, uploads in {Uploads}", contentFolder, baseAddress, uploadFolder);
        return new ContentServerHost(app, contentFiles, baseAddress, uploadFolder);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Stops the server first, so that the file provider is released only after the application
    /// that reads from it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _contentFiles.Dispose();
    }

    private static void BuildPipeline(WebApplication app, PhysicalFileProvider contentFiles, FaultPlan? faults)
    {
        // Runs first because fault rules are keyed by collapsed paths: "/data//data.xml" has to
        // become "/data/data.xml" to find its rule.
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value;
            if (path is not null && path.Contains("//", StringComparison.Ordinal))
            {
                context.Request.Path = new PathString(RequestPath.Collapse(path));
            }

            return next(context);
        });
        // Placed before release mapping, so a rule names the path the client asked for and not the
        // one inside a release.
        if (faults is not null)
        {
            var middleware = new FaultMiddleware(faults);
            app.Use(middleware.InvokeAsync);
        }

        // Files are compared by their resolved paths, so the root is resolved too; otherwise a
        // content folder reached through a link would seem to contain none of its own files.
        var realRoot = RealPath.Of(contentFiles.Root) ?? contentFiles.Root;
        var hashes = new FileHashes();
        var cachePolicy = new CachePolicy(hashes);
        var tags = new ContentEntityTags(hashes);
        app.Use((context, next) =>
        {
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                return next(context);
            }

            // A folder is never listed, and a file is served only from inside the content folder, wherever a link points.
            var path = context.Request.Path.Value ?? "/";
            if (path.EndsWith('/'))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            path = PublishedRoot.Map(contentFiles, context.Request, hashes, tags, path);
            if (!TryFollowLinks(contentFiles, realRoot, ref path))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }

            context.Request.Path = new PathString(path);
            // When Answer returns true the request ends here and OnPrepareResponse will not run,
            // so the cache policy is applied directly.
            if (contentFiles.GetFileInfo(path) is { Exists: true, PhysicalPath: { } physical } && tags.Answer(context, physical))
            {
                cachePolicy.Apply(context, physical);
                return Task.CompletedTask;
            }
            return next(context);
        });

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = contentFiles,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = served =>
            {
                cachePolicy.Apply(served.Context, served.File.PhysicalPath ?? "");
                tags.Apply(served.Context, served.File.PhysicalPath ?? "");
            },
        });
        // Called explicitly because WebApplication would otherwise match endpoints at the start of
        // the pipeline, before the slashes are collapsed.
        app.UseRouting();
    }

    /// <summary>
    /// Points a request for a file reached through links at the file itself (the file server would send the link's
    /// own length); false when the links lead outside the content folder or loop.
    /// </summary>
    private static bool TryFollowLinks(PhysicalFileProvider files, string realRoot, ref string path)
    {
        // A missing file is no link problem: the path stays as it is and the later steps decide
        // the answer.
        var file = files.GetFileInfo(path);
        if (!file.Exists || file.PhysicalPath is not { } physical)
        {
            return true;
        }

        if (RealPath.Of(physical) is not { } real || !RealPath.IsInside(real, realRoot))
        {
            return false;
        }

        // With the root "/srv/pub", a request for "/current/a.xml" that resolves to
        // "/srv/pub/releases/7/a.xml" becomes "/releases/7/a.xml".
        path = "/" + Path.GetRelativePath(realRoot, real).Replace(Path.DirectorySeparatorChar, '/');
        return true;
    }

    private static void ConfigureLogging(ILoggingBuilder logging, Action<ILoggingBuilder>? custom)
    {
        // A custom setup replaces the defaults entirely, including the filter that limits
        // framework messages to warnings.
        if (custom is not null)
        {
            custom(logging);
            return;
        }

        logging.AddSimpleConsole(console => console.SingleLine = true);
        logging.AddFilter("Microsoft", LogLevel.Warning);
    }

    /// <summary>
    /// Decides from the relative path. For the folder "/srv/content", "/srv/content/up" gives "up"
    /// and the folder itself gives ".", both true, while "/srv/up" gives "../up", false. The
    /// separator after ".." keeps a subfolder named "..data" inside. A rooted result means another
    /// drive, which is outside.
    /// </summary>
    private static bool IsSameOrInside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        var above = relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return !above && !Path.IsPathRooted(relative);
    }
}
