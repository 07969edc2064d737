/*
 * Turns an OrientationRotator by hand and checks what Shown returns for a Screen's settings, with
 * no window involved.
 */
using Trailbook.Desktop.Windowing;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Tests;

public sealed class OrientationTests
{
    [Fact]
    public void Turning_the_phone_shows_the_held_orientation_only_where_automatic_rotation_allows_it()
    {
        var rotator = new OrientationRotator();
        var screen = new Screen { Orientation = ScreenOrientation.AutoRotation, AutorotateToPortraitUpsideDown = false };
        var shown = ScreenOrientation.Portrait;
        var seen = new List<ScreenOrientation>();
        // Each result goes back in as the orientation now shown, which is what Shown falls back on
        // when a turn is not allowed: turn two is upside down, switched off here, so LandscapeLeft
        // stays.
        for (var turn = 0; turn < 4; turn++)
        {
            rotator.Rotate();
            shown = rotator.Shown(screen, shown);
            seen.Add(shown);
        }
        Assert.Equal([ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, ScreenOrientation.Portrait], seen);
    }

    [Fact]
    public void An_orientation_the_app_sets_holds_whatever_way_the_phone_is_turned()
    {
        var rotator = new OrientationRotator();
        var screen = new Screen { Orientation = ScreenOrientation.LandscapeLeft };
        Assert.Equal(ScreenOrientation.LandscapeLeft, rotator.Shown(screen, ScreenOrientation.Portrait));
        rotator.Rotate();
        rotator.Rotate();
        Assert.Equal(ScreenOrientation.LandscapeLeft, rotator.Shown(screen, ScreenOrientation.LandscapeLeft));
        // The two turns were counted while the orientation was fixed, so automatic rotation goes
        // straight to PortraitUpsideDown.
        screen.Orientation = ScreenOrientation.AutoRotation;
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, rotator.Shown(screen, ScreenOrientation.LandscapeLeft));
    }
}
