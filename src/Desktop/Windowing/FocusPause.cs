using Trailbook.Engine;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// Pauses the world when the window goes to the background (unfocused or minimised) and resumes it
/// when the window comes back, as the phone's app does, unless the world is set to run in the background.
/// </summary>
public sealed class FocusPause(bool windowActive)
{
    private bool _active = windowActive;

    /// <summary>Hears whether the window is in front this frame.</summary>
    public void Observe(bool windowActive, World world)
    {
        if (windowActive == _active)
        {
            return;
        }
        _active = windowActive;
        world.SetPaused(!windowActive && !world.RunInBackground);
    }
}
