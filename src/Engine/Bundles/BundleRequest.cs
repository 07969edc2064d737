using Trailbook.Engine.Routines;
using Trailbook.Engine.Web;

namespace Trailbook.Engine.Bundles;

/// <summary>
/// A cache-or-download request for one bundle at one version: done at once when the cache holds it,
/// otherwise done once the download has arrived, been checked and been stored. Yield it from a routine.
/// <see cref="Dispose"/> releases it and abandons a download under way.
/// </summary>
public sealed class BundleRequest : IRoutineWait, IDisposable
{
    private readonly WebRequest? _web;
    private Task _work = Task.CompletedTask;
    private volatile string? _error;

    private BundleRequest(string url, int version, WebRequest? web)
    {
        Url = url;
        Version = version;
        _web = web;
    }

    public string Url { get; }

    public int Version { get; }

    /// <summary>True when the bundle was already in the cache and nothing was downloaded.</summary>
    public bool FromCache => _web is null;

    public bool IsDone => _work.IsCompleted;

    public bool KeepWaiting => !IsDone;

    /// <summary>The download's progress from 0 to 1; 1 once the bundle is stored.</summary>
    public float Progress => IsDone && _error is null ? 1f : _web?.DownloadProgress ?? 0f;

    /// <summary>Why the bundle could not be had (a web error text, a damaged download), or null.</summary>
    public string? Error => IsDone ? _error : null;

    public void Dispose() => _web?.Dispose();

    internal static BundleRequest Cached(string url, int version) => new(url, version, null);

    /// <param name="accept">checks and stores the arrived file off the main thread; returns an error text or null</param>
    internal static BundleRequest Download(string url, int version, WebRequest web, Func<string?> accept)
    {
        var request = new BundleRequest(url, version, web);
        request._work = Task.Run(() => request.FinishAsync(web, accept));
        return request;
    }

    private async Task FinishAsync(WebRequest web, Func<string?> accept)
    {
        try
        {
            await web.Completion.ConfigureAwait(false);
            _error = web.Error ?? accept();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _error = $"{e.GetType().Name}: {e.Message}";
        }
    }
}
