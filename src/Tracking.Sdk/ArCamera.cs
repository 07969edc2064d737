using Trailbook.Engine.Objects;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// The AR camera component on "ARCamera": while enabled the camera feed and tracking run; the
/// session moves its object against the first tracked page.
/// </summary>
public sealed class ArCamera : Behaviour
{
    protected override void OnEnable() => World.GetService<ArSession>()?.OnCameraComponentChanged(this, true);

    protected override void OnDisable() => World.GetService<ArSession>()?.OnCameraComponentChanged(this, false);
}
