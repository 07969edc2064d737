namespace Trailbook.Engine.Web;

/// <summary>How the device could reach the internet, as the operating system reports it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
