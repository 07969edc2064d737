using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>Smooths the pose of the object carrying the AR camera component; the colouring page turns it off while in view.</summary>
public sealed class SmoothCamera : PoseSmoother
{
    private ArCamera? arCamera;

    protected override void Start()
    {
        arCamera = GetComponent<ArCamera>();
        if (arCamera is null)
        {
            Log.Warning($"{Name}: {nameof(SmoothCamera)} expects the AR camera component on its object");
        }
        base.Start();
    }
}
