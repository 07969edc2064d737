using System.Net.NetworkInformation;

namespace Trailbook.Engine.Web;

/// <summary>
/// Reads reachability from the network interfaces that are up and hold an address: a wired or
/// wireless one counts as local area network, a mobile-broadband or point-to-point one as carrier data.
/// </summary>
internal static class OperatingSystemReachability
{
    private static readonly string[] CarrierNamePrefixes = ["wwan", "ppp", "rmnet", "wwp"];

    public static NetworkReachability Read()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        var usable = interfaces.Where(IsUsable).ToList();
        if (usable.Exists(n => !IsCarrier(n)))
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return usable.Count > 0 ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsUsable(NetworkInterface n) =>
        n.OperationalStatus == OperationalStatus.Up
        && n.NetworkInterfaceType != NetworkInterfaceType.Loopback
        && n.GetIPProperties().UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address) && !a.Address.IsIPv6LinkLocal);

    private static bool IsCarrier(NetworkInterface n) =>
        n.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
        || CarrierNamePrefixes.Any(p => n.Name.StartsWith(p, StringComparison.Ordinal));
}
