namespace Trailbook.Engine.Routines;

/// <summary>Waits the given seconds of game time, counted from the frame the routine yields it.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
