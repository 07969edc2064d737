using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>Turns the stabiliser of "ARCamera" off while the colouring marker is active, so colouring capture sees the raw pose.</summary>
public sealed class DisableStabilise : Behaviour
{
    public const string ArCameraName = "ARCamera";

    public SceneObject? markerColouring;

    protected override void Update()
    {
        if (markerColouring is null || World.Find(ArCameraName)?.GetComponent<ARStabilise>() is not { } stabiliser)
        {
            return;
        }
        stabiliser.Enabled = !markerColouring.ActiveSelf;
    }
}
