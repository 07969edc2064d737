/*
 * Initialize has to run before any status can arrive: it finds the image target on the same object
 * and registers this handler with it. Each status change then raises one of the two events, and
 * OnDestroy ends the registration.
 */
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring.Extraction;

/// <summary>A page to extract from: forwards its found and lost statuses (wide rule) to whoever listens.</summary>
public sealed class ArTarget : Behaviour, ITrackableEventHandler
{
    public ImageTargetBehaviour? ImageTargetBehaviour { get; private set; }

    public event Action<ArTarget>? OnTargetTracked;

    public event Action<ArTarget>? OnTargetLost;

    public void Initialize()
    {
        ImageTargetBehaviour = GetComponent<ImageTargetBehaviour>();
        if (ImageTargetBehaviour is null)
        {
            Log.Error($"{Name}: ArTarget must be placed on an image-target object");
            return;
        }
        ImageTargetBehaviour.RegisterTrackableEventHandler(this);
    }

    /// <summary>
    /// A change between two found statuses raises OnTargetTracked again, so listeners must tolerate
    /// repeats.
    /// </summary>
    public void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus) =>
        SendEvent(TrackableStatusRules.IsFoundWide(newStatus) ? OnTargetTracked : OnTargetLost);

    public void SendEvent(Action<ArTarget>? action) => action?.Invoke(this);

    protected override void OnDestroy() => ImageTargetBehaviour?.UnregisterTrackableEventHandler(this);
}
