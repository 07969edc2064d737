namespace Trailbook.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Trailbook";

    /// <summary>Portrait size: the phone's screen. Landscape swaps the two.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Resizable { get; init; } = true;

    /// <summary>Opens the window without showing it (drawing still works under Xvfb and most drivers).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second the run loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Focus loss and minimising pause the world, as the phone's app moving to the background.</summary>
    public bool PauseWhenInactive { get; init; } = true;

    /// <summary>The folder with fonts/DejaVuSans.ttf and fonts/DejaVuSans-Bold.ttf; found above the program when null.</summary>
    public string? ContentRoot { get; init; }
}
