using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Web;

/// <summary>
/// Keeps probing a known URL to tell whether the internet is really reachable: offline while the network
/// is not reachable, pending until the first answer, then error (no answer), mismatch (an answer, but not
/// the expected one) or verified. A verdict stays until the next probe replaces it. A probe after an answer with
/// an entity tag asks with If-None-Match, so an unchanged probe file costs a "304 Not Modified" instead of its body;
/// that answer keeps the verdict its body was given.
/// </summary>
public sealed class ConnectivityVerifier : Behaviour
{
    private const long NotModified = 304;

    /// <summary>The entity tag of the last full answer and the verdict its body was given.</summary>
    private (string Tag, ConnectivityStatus Verdict)? _lastBody;

    public string probeUrl = "";

    /// <summary>The body the probe must answer with (surrounding white space ignored); empty accepts any successful answer.</summary>
    public string expectedResponse = "";

    public float verifiedIntervalSeconds = 30f;

    public float retryIntervalSeconds = 3f;

    public float timeoutSeconds = 10f;

    public ConnectivityStatus Status { get; private set; } = ConnectivityStatus.Pending;

    /// <summary>True while the last probe failed because the server's certificate is not trusted, which an outage must not be taken for.</summary>
    public bool CertificateUntrusted { get; private set; }

    /// <summary>The verifier of the world's active scene, or null when it has none.</summary>
    public static ConnectivityVerifier? Of(World world) => world.FindObjectOfType<ConnectivityVerifier>();

    protected override void OnEnable()
    {
        Status = ConnectivityStatus.Pending;
        StartRoutine(Probe());
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            if (World.Web.Reachability == NetworkReachability.NotReachable)
            {
                Status = ConnectivityStatus.Offline;
                yield return new WaitForSeconds(retryIntervalSeconds);
                continue;
            }
            if (Status == ConnectivityStatus.Offline)
            {
                Status = ConnectivityStatus.Pending;
            }
            var headers = _lastBody is { Tag: var tag } ? new Dictionary<string, string> { ["If-None-Match"] = tag } : null;
            var request = World.Web.Get(probeUrl, TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)), headers: headers);
            var before = Status;
            try
            {
                yield return request;
                Status = Verdict(request);
                CertificateUntrusted = request.Failure == WebFailure.Untrusted;
            }
            finally
            {
                request.Dispose();
            }
            if (Status != before && Status != ConnectivityStatus.Verified)
            {
                Log.Warning($"connectivity probe {probeUrl}: {Status} ({request.Error ?? "unexpected answer"})");
            }
            yield return new WaitForSeconds(Status == ConnectivityStatus.Verified ? verifiedIntervalSeconds : retryIntervalSeconds);
        }
    }

    private ConnectivityStatus Verdict(WebRequest request)
    {
        if (request.StatusCode == NotModified && _lastBody is { Verdict: var kept })
        {
            return kept;
        }
        _lastBody = null;
        if (request.Error is not null)
        {
            return request.StatusCode == 0 ? ConnectivityStatus.Error : ConnectivityStatus.Mismatch;
        }
        var verdict = expectedResponse.Length == 0 || request.Text.Trim() == expectedResponse.Trim() ? ConnectivityStatus.Verified : ConnectivityStatus.Mismatch;
        if (request.EntityTag is { } tag)
        {
            _lastBody = (tag, verdict);
        }
        return verdict;
    }
}
