using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Web;

/// <summary>
/// Keeps probing a known URL to tell whether the internet is really reachable: offline while the network
/// is not reachable, pending until the first answer, then error (no answer), mismatch (an answer, but not
/// the expected one) or verified. A verdict stays until the next probe replaces it.
/// </summary>
public sealed class ConnectivityVerifier : Behaviour
{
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
            var request = World.Web.Get(probeUrl, TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)));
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
        if (request.Error is not null)
        {
            return request.StatusCode == 0 ? ConnectivityStatus.Error : ConnectivityStatus.Mismatch;
        }
        if (expectedResponse.Length == 0)
        {
            return ConnectivityStatus.Verified;
        }
        return request.Text.Trim() == expectedResponse.Trim() ? ConnectivityStatus.Verified : ConnectivityStatus.Mismatch;
    }
}
