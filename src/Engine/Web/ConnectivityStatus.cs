namespace Trailbook.Engine.Web;

/// <summary>The verdict of a <see cref="ConnectivityVerifier"/>; read as a number by the app.</summary>
public enum ConnectivityStatus
{
    Offline = 0,
    Pending = 1,
    Error = 2,
    Mismatch = 3,
    Verified = 4,
}
