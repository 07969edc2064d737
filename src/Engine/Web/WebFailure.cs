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
}
