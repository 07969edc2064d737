namespace Trailbook.Tracking.Sdk;

/// <summary>A trackable that is an image target of a page database.</summary>
public sealed class ImageTargetBehaviour : TrackableBehaviour
{
}
