namespace Trailbook.ContentServer.Faults;

/// <summary>The faults of one request path. Status faults come first; the body faults then shape every response
/// that is let through (the real file, or the replacement body). Each setter returns this rule, for chaining.</summary>
public sealed class PathFault
{
    private readonly Lock _gate = new();
    private int _failuresLeft;
    private int _failureStatus = 500;
    private BodyFaults _body = BodyFaults.None;
    private int _requests;
    private readonly List<SeenRequest> _seen = new();

    internal PathFault(string path) => Path = path;

    public string Path { get; }

    /// <summary>How many requests for this path reached the server, failed ones included.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The headers of each request that tell who asked and how fresh it wants the answer, in order.</summary>
    public IReadOnlyList<SeenRequest> Seen
    {
        get
        {
            lock (_gate)
            {
                return _seen.ToList();
            }
        }
    }

    /// <summary>The Cache-Control header of each request, in order ("" where it had none).</summary>
    public IReadOnlyList<string> CacheControls => Seen.Select(r => r.CacheControl).ToList();

    /// <summary>Answer the next <paramref name="count"/> requests with <paramref name="statusCode"/> and no content, then serve normally.</summary>
    public PathFault FailFirst(int count, int statusCode = 500)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(statusCode, 400);
        lock (_gate)
        {
            _failuresLeft = count;
            _failureStatus = statusCode;
        }

        return this;
    }

    /// <summary>Send the headers and the first <paramref name="bytes"/> body bytes, then, a tenth of a second later,
    /// reset the connection.</summary>
    public PathFault DropAfter(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        return Update(b => b with { DropAfter = bytes });
    }

    /// <summary>Keep the full Content-Length but send only the first <paramref name="bytes"/> body bytes, then close.</summary>
    public PathFault Truncate(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        return Update(b => b with { TruncateAt = bytes });
    }

    /// <summary>Send the body at about <paramref name="bytesPerSecond"/>, in flushed slices of a tenth of a second.</summary>
    public PathFault Throttle(int bytesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytesPerSecond);
        return Update(b => b with { BytesPerSecond = bytesPerSecond });
    }

    /// <summary>Answer 200 with these bytes instead of the file (the path need not exist).</summary>
    public PathFault ReplaceBody(byte[] content, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return Update(b => b with { Replacement = new ReplacementBody(content.ToArray(), contentType) });
    }

    /// <summary>Answer 200 with <paramref name="length"/> zero bytes made as they are sent (the path need not exist), so that
    /// huge bodies cost the server nothing; with <paramref name="announced"/> false the length is not told in advance.</summary>
    public PathFault Generate(long length, bool announced = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return Update(b => b with { Generated = new GeneratedBody(length, announced) });
    }

    /// <summary>Answer <paramref name="statusCode"/> (a redirect) with <paramref name="location"/> as the Location header.</summary>
    public PathFault RedirectTo(string location, int statusCode = 302)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        ArgumentOutOfRangeException.ThrowIfLessThan(statusCode, 300);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(statusCode, 399);
        return Update(b => b with { Redirect = (location, statusCode) });
    }

    /// <summary>Take the request and never answer it, until the client gives up.</summary>
    public PathFault Stall() => Update(b => b with { Stall = true });

    /// <summary>Serve this path faithfully again; the request count stays.</summary>
    public PathFault Reset()
    {
        lock (_gate)
        {
            _failuresLeft = 0;
            _body = BodyFaults.None;
        }

        return this;
    }

    /// <summary>Counts the request and tells what to do with it: a failure status, or the body faults to apply.</summary>
    internal (int? FailureStatus, BodyFaults Body) Next(SeenRequest request)
    {
        Interlocked.Increment(ref _requests);
        lock (_gate)
        {
            _seen.Add(request);
            if (_failuresLeft > 0)
            {
                _failuresLeft--;
                return (_failureStatus, _body);
            }

            return (null, _body);
        }
    }

    private PathFault Update(Func<BodyFaults, BodyFaults> change)
    {
        lock (_gate)
        {
            _body = change(_body);
        }

        return this;
    }
}
