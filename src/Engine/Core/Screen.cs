namespace Trailbook.Engine.Core;

/// <summary>The device screen: its pixel size, orientation and the rotations the app allows.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The orientation asked for; AutoRotation lets the device follow the allowed ones.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The orientation the device is actually shown in.</summary>
    public ScreenOrientation DeviceOrientation { get; set; } = ScreenOrientation.Portrait;

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; } = true;

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Seconds before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;

    public const int SystemSetting = -2;

    /// <summary>Set by a host whose window turns to the orientation asked for; a headless screen keeps the size it is given.</summary>
    public bool FollowsOrientation { get; set; }

    /// <summary>
    /// True while a window that follows the orientation has not yet turned to the one asked for or
    /// taken its new shape: a press then would land on the layout of the old shape.
    /// </summary>
    public bool IsTurning => FollowsOrientation
        && ((Orientation != ScreenOrientation.AutoRotation && Orientation != DeviceOrientation) || IsPortrait(DeviceOrientation) != Height >= Width);

    public static bool IsPortrait(ScreenOrientation orientation) =>
        orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    public bool IsAllowed(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.Portrait => AutorotateToPortrait,
        ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
        ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
        _ => false,
    };
}
