using System.Text;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Web;

/// <summary>
/// One web or local-file request, running off the main thread and polled from the frame loop: done,
/// progress, error text ("HTTP/1.1 404 Not Found", a connection failure), body. Yield it from a routine
/// to wait for it. Release it with <see cref="Dispose"/>, which also abandons it while it runs. A failure is
/// permanent when asking again cannot heal it (a refused URL, a body too large or without room on the disk).
/// </summary>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    private const int MaxErrorBodyBytes = 1 << 20;

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    private readonly CancellationTokenSource _cancel = new();
    private readonly IBodySink? _sink;
    private long _received;
    private long _expected = -1;
    private long _sent;
    private long _toSend;
    private long _statusCode;
    private int _answered;
    private int _done;
    private int _released;
    private string? _error;
    private WebFailure _failure;
    private bool _timedOut;
    private long _spaceNeeded;
    private string? _charset;
    private string? _entityTag;
    private byte[] _errorBody = [];
    private string? _text;

    private WebRequest(string url, string method, IBodySink? sink)
    {
        Url = url;
        Method = method;
        _sink = sink;
    }

    public string Url { get; }

    public string Method { get; }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    public bool KeepWaiting => !IsDone;

    /// <summary>The error text once done, or null when the request succeeded.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The kind of failure once done with an error; <see cref="WebFailure.None"/> otherwise.</summary>
    public WebFailure Failure => IsDone && _error is not null ? _failure : WebFailure.None;

    /// <summary>True once done with an error that a new attempt would meet again.</summary>
    public bool IsPermanentFailure => Failure is not (WebFailure.None or WebFailure.Transient);

    /// <summary>True once done because no answer came within the time limit.</summary>
    public bool TimedOut => IsDone && _timedOut;

    /// <summary>The bytes the body needed on disk when it failed for want of space; 0 otherwise.</summary>
    public long SpaceNeededBytes => IsDone ? _spaceNeeded : 0;

    /// <summary>The entity tag the answer carried (as sent, weak ones with "W/"), once done; null without one.</summary>
    public string? EntityTag => IsDone ? _entityTag : null;

    /// <summary>The HTTP status code, 0 before an answer and for local files.</summary>
    public long StatusCode => Interlocked.Read(ref _statusCode);

    /// <summary>0 to 1 while the body arrives; 1 once done without error. Stays 0 when the length is not announced.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && _error is null)
            {
                return 1f;
            }
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>0 to 1 while a form is sent; requests without a body read 1 once the server answered.</summary>
    public float UploadProgress
    {
        get
        {
            var total = Interlocked.Read(ref _toSend);
            if (total > 0)
            {
                return Math.Clamp((float)Interlocked.Read(ref _sent) / total, 0f, 1f);
            }
            return Volatile.Read(ref _answered) == 1 || IsDone ? 1f : 0f;
        }
    }

    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The bytes of a resumed download that were kept from an earlier transfer, not fetched again.</summary>
    public long ResumedBytes => (_sink as FileBody)?.ResumedBytes ?? 0;

    /// <summary>The file a download writes, or null for a request whose body stays in memory.</summary>
    public string? FilePath => (_sink as FileBody)?.Path;

    /// <summary>Ends when the transfer has ended, for work that follows a request off the main thread.</summary>
    internal Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>The body once done: the response, or the server's error page. Empty for downloads to a file.</summary>
    public byte[] Bytes
    {
        get
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref _released) == 1, this);
            if (!IsDone)
            {
                return [];
            }
            return _error is null && _sink is MemoryBody memory ? memory.Bytes : _errorBody;
        }
    }

    /// <summary>The body decoded as text: the charset the server names, else UTF-8; a byte-order mark decides first.</summary>
    public string Text
    {
        get
        {
            var bytes = Bytes;
            if (!IsDone)
            {
                return "";
            }
            return _text ??= Decode(bytes, _charset);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 1)
        {
            return;
        }
        if (IsDone)
        {
            (_sink as MemoryBody)?.Abandon(WebFailure.None);
            _errorBody = [];
            return;
        }
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal static WebRequest Refused(string url, string method, string error)
    {
        var request = new WebRequest(url, method, null) { _failure = WebFailure.Refused };
        request.Finish(error);
        return request;
    }

    /// <param name="redirectRefusal">null when a redirect to this URL may be followed, else why not</param>
    internal static WebRequest StartHttp(HttpClient client, HttpRequestMessage message, IBodySink sink, TimeSpan? timeout, byte[]? upload, Func<string, string?> redirectRefusal)
    {
        var request = new WebRequest(message.RequestUri!.OriginalString, message.Method.Method, sink);
        if (upload is not null && message.Content is { } form)
        {
            request._toSend = upload.Length;
            message.Content = new UploadContent(upload, form, n => Interlocked.Add(ref request._sent, n));
            form.Dispose();
        }
        if (timeout is { } limit)
        {
            request._cancel.CancelAfter(limit);
        }
        request.Completion = Task.Run(() => request.RunHttpAsync(client, message, redirectRefusal));
        return request;
    }

    internal static WebRequest StartFile(string url, string path, IBodySink sink)
    {
        var request = new WebRequest(url, "GET", sink);
        request.Completion = Task.Run(() => request.RunFileAsync(path));
        return request;
    }

    private async Task RunHttpAsync(HttpClient client, HttpRequestMessage message, Func<string, string?> redirectRefusal)
    {
        string? error = null;
        try
        {
            using (message)
            using (var response = await SendFollowingAsync(client, message, redirectRefusal).ConfigureAwait(false))
            {
                Interlocked.Exchange(ref _statusCode, (int)response.StatusCode);
                Volatile.Write(ref _answered, 1);
                _charset = response.Content.Headers.ContentType?.CharSet;
                _entityTag = response.Headers.ETag?.ToString();
                var body = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    if (response.IsSuccessStatusCode)
                    {
                        var headers = HeadersOf(response);
                        Interlocked.Exchange(ref _expected, headers.RangeStart is null ? headers.Length : headers.RangeTotal ?? -1);
                        await _sink!.ReceiveAsync(body, headers, n => Interlocked.Add(ref _received, n), _cancel.Token).ConfigureAwait(false);
                    }
                    else
                    {
                        error = StatusLine(response);
                        _errorBody = await ReadErrorBodyAsync(body).ConfigureAwait(false);
                    }
                }
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            _timedOut = Volatile.Read(ref _released) == 0;
            error = _timedOut ? "Request timeout" : "Request aborted";
        }
        catch (RedirectRefusedException e)
        {
            _failure = WebFailure.Refused;
            error = e.Message;
        }
        catch (HttpRequestException e) when (e.InnerException is System.Security.Authentication.AuthenticationException tls)
        {
            _failure = WebFailure.Untrusted;
            error = $"the server's certificate is not trusted ({tls.Message})";
        }
        catch (HttpRequestException e)
        {
            error = e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        catch (Exception e)
        {
            error = Failed(e);
        }
        Finish(error);
    }

    /// <summary>
    /// Sends the request and follows up to <see cref="MaxRedirects"/> redirects of a GET, each target first judged by
    /// <paramref name="redirectRefusal"/>: the handler follows none itself, so no answer can lead a download elsewhere.
    /// </summary>
    private async Task<HttpResponseMessage> SendFollowingAsync(HttpClient client, HttpRequestMessage first, Func<string, string?> redirectRefusal)
    {
        // The first message is the caller's; each hop's own message is released here, however the hop ends.
        var message = first;
        try
        {
            for (var hops = 0; ; hops++)
            {
                _sink!.Prepare(message);
                var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
                if (!IsRedirect(response))
                {
                    return response;
                }
                Uri? target;
                using (response)
                {
                    target = response.Headers.Location is { } location ? new Uri(message.RequestUri!, location) : null;
                }
                if (target is null || message.Method != HttpMethod.Get || hops >= MaxRedirects)
                {
                    throw new RedirectRefusedException($"Redirect refused: {(target is null ? "no Location" : hops >= MaxRedirects ? "too many redirects" : $"a {message.Method} is not sent again")} (from \"{Url}\")");
                }
                if (redirectRefusal(target.AbsoluteUri) is { } why)
                {
                    throw new RedirectRefusedException($"Redirect refused: {why} (from \"{Url}\")");
                }
                var next = new HttpRequestMessage(HttpMethod.Get, target);
                foreach (var (name, values) in first.Headers.Where(h => h.Key is not ("Range" or "If-Range")))
                {
                    next.Headers.TryAddWithoutValidation(name, values);
                }
                ReleaseHop(first, message);
                message = next;
            }
        }
        finally
        {
            ReleaseHop(first, message);
        }
    }

    private static void ReleaseHop(HttpRequestMessage first, HttpRequestMessage hop)
    {
        if (hop != first)
        {
            hop.Dispose();
        }
    }

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    private async Task RunFileAsync(string path)
    {
        string? error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"Cannot read {path}: file not found";
            }
            else
            {
                Interlocked.Exchange(ref _expected, info.Length);
                var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
                await using (file.ConfigureAwait(false))
                {
                    await _sink!.ReceiveAsync(file, new BodyHeaders(info.Length), n => Interlocked.Add(ref _received, n), _cancel.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            error = "Request aborted";
        }
        catch (Exception e)
        {
            error = $"Cannot read {path}: {Failed(e)}";
        }
        Finish(error);
    }

    /// <summary>
    /// Every other failure of a transfer ends the request (out of memory included), so it is never left undone.
    /// Refused bodies and errors that are not about the connection are permanent.
    /// </summary>
    private string Failed(Exception e)
    {
        switch (e)
        {
            case BodyRefusedException refused:
                _failure = refused.Kind;
                _spaceNeeded = refused.SpaceNeededBytes;
                return refused.Message;
            case IOException or InvalidDataException:
                return e.Message;
            default:
                _failure = WebFailure.Broken;
                return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private void Finish(string? error)
    {
        if (error is not null && _failure == WebFailure.None)
        {
            _failure = WebFailure.Transient;
        }
        if (error is not null)
        {
            _sink?.Abandon(_failure);
        }
        _error = error;
        Volatile.Write(ref _done, 1);
        _cancel.Dispose();
    }

    private static BodyHeaders HeadersOf(HttpResponseMessage response)
    {
        var range = response.StatusCode == System.Net.HttpStatusCode.PartialContent ? response.Content.Headers.ContentRange : null;
        var etag = response.Headers.ETag is { IsWeak: false } tag ? tag.Tag : null;
        return new BodyHeaders(response.Content.Headers.ContentLength ?? -1, range?.From, range?.Length, etag);
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        return $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {reason}";
    }

    private async Task<byte[]> ReadErrorBodyAsync(Stream body)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while (memory.Length < MaxErrorBodyBytes && (n = await body.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
        {
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    private sealed class RedirectRefusedException(string message) : Exception(message);

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
