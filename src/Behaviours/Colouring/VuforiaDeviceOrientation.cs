namespace Trailbook.Colouring;

/// <summary>
/// Chooses the region capture's mirroring for the screen orientation whenever it changes. Between
/// changes the capture's own values are left alone, so an editor or manual choice holds.
/// </summary>
public sealed class VuforiaDeviceOrientation : OrientationFlips
{
    protected override void Update()
    {
        if (Capture is null)
        {
            return;
        }
        FollowOrientation();
        if (FlipX != FlipX_check || FlipY != FlipY_check)
        {
            Capture.FlipX = FlipX;
            Capture.FlipY = FlipY;
        }
    }
}
