using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// How the visitor holds the "phone" (turned a quarter each time) and which orientation the screen
/// shows: the one the app asks for, or with automatic rotation the held one when it is allowed.
/// </summary>
public sealed class OrientationRotator
{
    private static readonly ScreenOrientation[] Turns =
    [
        ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.LandscapeRight,
    ];

    public ScreenOrientation Held { get; private set; } = ScreenOrientation.Portrait;

    public void Rotate() => Held = Turns[(Array.IndexOf(Turns, Held) + 1) % Turns.Length];

    public ScreenOrientation Shown(Screen screen, ScreenOrientation current) => screen.Orientation switch
    {
        ScreenOrientation.AutoRotation => screen.IsAllowed(Held) ? Held : current,
        var asked => asked,
    };
}
