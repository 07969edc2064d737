using Trailbook.ContentServer.Faults;

namespace Trailbook.ContentServer;

/// <summary>How a <see cref="ContentServerHost"/> is started.</summary>
public sealed class ContentServerOptions
{
    public const long DefaultMaxUploadBytes = 10 * 1024 * 1024;

    public static readonly IReadOnlyList<string> DefaultUrls = ["http://127.0.0.1:0"];

    /// <summary>Folder served as static files (catalogue, bundles, pair files). Must exist.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Where voice uploads are stored; must lie outside <see cref="ContentFolder"/>.
    /// Null means a "trailbook-uploads" folder in the system temp folder.</summary>
    public string? UploadFolder { get; init; }

    /// <summary>Addresses to listen on; port 0 picks a free port (not with "localhost").</summary>
    public IReadOnlyList<string> Urls { get; init; } = DefaultUrls;

    /// <summary>The certificate https addresses are served with; needed when <see cref="Urls"/> names one.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate { get; init; }

    /// <summary>Largest request body the server accepts, which bounds an upload form.</summary>
    public long MaxUploadBytes { get; init; } = DefaultMaxUploadBytes;

    /// <summary>Faults injected into responses, for delivery tests. Null serves everything faithfully.</summary>
    public FaultPlan? Faults { get; init; }

    /// <summary>Replaces the default console logging (warnings from the framework, information from the server).</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }

    internal string ResolvedUploadFolder =>
        UploadFolder ?? Path.Combine(Path.GetTempPath(), "trailbook-uploads");
}
