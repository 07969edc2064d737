namespace Trailbook.Engine.Core;

/// <summary>Something that will need a frame at a known time (a routine waiting for seconds), so that a rest ends then.</summary>
public interface IWakeTimer
{
    /// <summary>Game seconds until it is due, or null when nothing waits.</summary>
    double? SecondsToNextTimer();
}
