using Trailbook.Engine.Routines;
using Trailbook.Engine.Storage;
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
    private volatile BundleFailure? _failure;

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

    /// <summary>The bytes of an interrupted earlier download that this one kept instead of fetching them again.</summary>
    public long ResumedBytes => _web?.ResumedBytes ?? 0;

    /// <summary>The download's progress from 0 to 1; 1 once the bundle is stored.</summary>
    public float Progress => IsDone && _failure is null ? 1f : _web?.DownloadProgress ?? 0f;

    /// <summary>Why the bundle could not be had (a web error text, a damaged download), or null.</summary>
    public string? Error => IsDone ? _failure?.Error : null;

    /// <summary>The kind of failure once done with an error (a damaged or mismatching download is broken); none otherwise.</summary>
    public WebFailure Failure => IsDone ? _failure?.Kind ?? WebFailure.None : WebFailure.None;

    /// <summary>True once done with a failure that downloading again would meet again.</summary>
    public bool IsPermanentFailure => Failure is not (WebFailure.None or WebFailure.Transient);

    /// <summary>The bytes the bundle needed on disk when it failed for want of space; 0 otherwise.</summary>
    public long SpaceNeededBytes => IsDone ? _failure?.SpaceNeededBytes ?? 0 : 0;

    public void Dispose() => _web?.Dispose();

    internal static BundleRequest Cached(string url, int version) => new(url, version, null);

    /// <param name="temp">the download's temporary file, removed whatever goes wrong but a transfer that broke off</param>
    /// <param name="accept">checks and stores the arrived file off the main thread; returns the failure or null</param>
    /// <param name="finished">called once the request has ended, however it ended</param>
    internal static BundleRequest Download(string url, int version, WebRequest web, string temp, Func<BundleFailure?> accept, Action finished)
    {
        var request = new BundleRequest(url, version, web);
        request._work = Task.Run(() => request.FinishAsync(web, temp, accept, finished));
        return request;
    }

    private async Task FinishAsync(WebRequest web, string temp, Func<BundleFailure?> accept, Action finished)
    {
        try
        {
            await web.Completion.ConfigureAwait(false);
            _failure = web.Error is { } error ? new BundleFailure(error, web.Failure, web.SpaceNeededBytes) : accept();
        }
        catch (Exception e)
        {
            AtomicFile.TryDelete(temp);
            AtomicFile.TryDelete(FileBody.ResumeRecordOf(temp));
            _failure = new BundleFailure($"{e.GetType().Name}: {e.Message}", WebFailure.Broken);
        }
        finally
        {
            finished();
        }
    }
}
