/*
 * Sets the world's screen orientation once, in a routine begun at start that spans about 1.2
 * seconds and two frame ends; the fields are read as it runs, so changing them afterwards does
 * nothing.
 */
using System.Collections;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;

namespace Trailbook.AppFrame;

/// <summary>Holds the screen upright for a moment at start, then rotates freely among the allowed orientations, or locks rotation.</summary>
public sealed class AllowScreenAutoRotate : Behaviour
{
    public bool landscapeLeft = true;
    public bool landscapeRight = true;
    public bool portrait = true;
    public bool portraitUpsideDown = true;
    public bool disableRotation;

    protected override void Start() => StartRoutine(Rotate());

    private IEnumerator Rotate()
    {
        var screen = World.Screen;
        if (disableRotation)
        {
            // Orientation itself is left as it was, and the four allow fields are ignored.
            screen.AutorotateToPortrait = false;
            screen.AutorotateToLandscapeLeft = false;
            screen.AutorotateToLandscapeRight = false;
            screen.AutorotateToPortraitUpsideDown = false;
            yield break;
        }
        // Only portrait decides the hold: when it is false the screen goes to LandscapeLeft, even
        // if landscapeLeft is false too.
        screen.Orientation = portrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        yield return new WaitForSeconds(1.2f);
        screen.Orientation = ScreenOrientation.AutoRotation;
        yield return new WaitForEndOfFrame();
        // Until this step the screen's earlier permissions still apply, although auto-rotation is
        // already on.
        screen.AutorotateToLandscapeLeft = landscapeLeft;
        screen.AutorotateToLandscapeRight = landscapeRight;
        screen.AutorotateToPortrait = portrait;
        screen.AutorotateToPortraitUpsideDown = portraitUpsideDown;
        yield return new WaitForEndOfFrame();
        screen.Orientation = ScreenOrientation.AutoRotation;
    }
}
