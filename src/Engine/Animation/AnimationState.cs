namespace Trailbook.Engine.Animation;

/// <summary>One clip as an animation component plays it: its time, speed and weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; }

    public bool Enabled { get; set; }

    public float Weight { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>The time inside the clip after wrapping, and whether a non-looping clip has run out (at its end, or at 0 when played backwards).</summary>
    internal (float LocalTime, bool Ended) Wrapped()
    {
        if (Length <= 0)
        {
            return (0, WrapMode == WrapMode.Once);
        }
        return WrapMode switch
        {
            WrapMode.Loop => (((Time % Length) + Length) % Length, false),
            WrapMode.PingPong => (PingPong(Time, Length), false),
            WrapMode.ClampForever => (Math.Clamp(Time, 0, Length), false),
            _ => (Math.Clamp(Time, 0, Length), Speed >= 0 ? Time >= Length : Time <= 0),
        };
    }

    private static float PingPong(float t, float length)
    {
        var cycle = ((t % (2 * length)) + 2 * length) % (2 * length);
        return cycle <= length ? cycle : 2 * length - cycle;
    }
}
