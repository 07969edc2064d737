using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring;

/// <summary>
/// What both flip choosers share: the region capture on the same object, the flips they hold and
/// the last screen orientation seen; on every change of orientation the flips come from the flip
/// table for the session's video texture (none for an upright texture).
/// </summary>
public abstract class OrientationFlips : Behaviour
{
    public bool FrontCamera;
    public bool FlipX;
    public bool FlipX_check;
    public bool FlipY;
    public bool FlipY_check;
    public ScreenOrientation Orient;

    protected RegionCapture? Capture { get; private set; }

    protected override void Start()
    {
        Capture = GetComponent<RegionCapture>();
        if (Capture is null)
        {
            Log.Warning($"{Name}: {GetType().Name} needs a RegionCapture on its object");
            return;
        }
        FlipX = Capture.FlipX;
        FlipY = Capture.FlipY;
    }

    /// <summary>Remembers the flips, then takes the table's when the orientation changed.</summary>
    protected void FollowOrientation()
    {
        FlipX_check = FlipX;
        FlipY_check = FlipY;
        var orientation = World.Screen.DeviceOrientation;
        if (orientation == Orient)
        {
            return;
        }
        if (FlipTable.For(orientation, FrontCamera, World.GetService<ArSession>()?.VideoTextureRotation ?? CameraTextureRotation.Upright) is var (x, y))
        {
            (FlipX, FlipY) = (x, y);
        }
        Orient = orientation;
    }
}
