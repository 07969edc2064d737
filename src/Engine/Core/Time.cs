namespace Trailbook.Engine.Core;

/// <summary>Game time as behaviours see it; advanced only by the frame loop.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float Elapsed { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>True while the fixed-step calls run, so <see cref="DeltaTime"/> reads the fixed step there.</summary>
    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Wall-clock seconds since the world started, unaffected by clamping.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>True in a frame that took longer than <see cref="MaximumDeltaTime"/> and was clamped to it.</summary>
    public bool IsRunningSlowly { get; internal set; }

    /// <summary>Longest frame the loop accepts; longer frames are clamped so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
}
