/*
 * CheckStatus works out the answer afresh on each call and nothing here polls, so the status field
 * holds the last call's result and is null before the first. An unreachable network settles it at
 * once. Otherwise the verifier's verdict decides, and the reachability only picks between "Data"
 * and "Wifi".
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.Web;

namespace Trailbook.AppFrame;

/// <summary>
/// Turns the network reachability and the connectivity verifier's verdict into one status string:
/// "Offline", "Pending", "Data" or "Wifi". Sits on "ScriptsContainer", where the download manager looks for it.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    public enum Status
    {
        Offline = 0,
        Data = 1,
        Wifi = 2,
    }

    public const string Pending = "Pending";

    public static InternetChecker? instance;

    public string? status;

    protected override void Awake() => instance = this;

    public string CheckStatus()
    {
        var reachability = World.Web.Reachability;
        Log.Debug("Reachability: " + reachability);
        if (reachability == NetworkReachability.NotReachable)
        {
            status = nameof(Status.Offline);
            return status;
        }
        var verifier = ConnectivityVerifier.Of(World);
        if (verifier is null)
        {
            Log.Error("InternetChecker: the scene has no ConnectivityVerifier; counting the device as offline");
        }
        // A missing verifier takes the Offline verdict, so the call still ends with "Offline" even
        // on a reachable network.
        var verdict = (int)(verifier?.Status ?? ConnectivityStatus.Offline);
        Log.Debug($"Verified: {verdict == (int)ConnectivityStatus.Verified} ({verdict})");
        if (verdict == (int)ConnectivityStatus.Verified)
        {
            // Any reachable kind other than carrier data counts as "Wifi".
            status = reachability == NetworkReachability.ReachableViaCarrierDataNetwork ? nameof(Status.Data) : nameof(Status.Wifi);
        }
        else
        {
            status = verdict == (int)ConnectivityStatus.Pending ? Pending : nameof(Status.Offline);
        }
        Log.Debug("Status: " + status);
        return status;
    }
}
