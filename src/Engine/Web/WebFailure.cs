namespace Trailbook.Engine.Web;

/// <summary>What kind of failure ended a request: only a transient one can heal when asked again.</summary>
public enum WebFailure
{
    None,
    Transient,
    Refused,
    TooLarge,
    NoSpace,
    Broken,

    /// <summary>The body arrived whole but is not the one its listing names (a cache's stale copy): only a fresh copy can heal it.</summary>
    Mismatch,

    /// <summary>The server's TLS certificate is not trusted: the request is not made, and never again over plain http.</summary>
    Untrusted,
}
