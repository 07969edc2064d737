using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// Replaces the jittery measured camera pose by a One Euro filtered one (<see cref="OneEuroPose"/>). The filter starts
/// again from the measured pose whenever a page is found, found again, or another page places the camera: poses from
/// before that moment belong to another view and would draw the content off its page. Samples are taken once per
/// camera picture when the AR session has placed the camera, whether or not the behaviour is enabled; the filtered
/// pose is applied after all per-frame updates while it is enabled, so switching it back on applies it at once.
/// </summary>
public abstract class PoseSmoother : Behaviour
{
    /// <summary>How strongly a still page is smoothed: as much as a mean of this many camera frames; 1 leaves the pose as measured.</summary>
    public int smoothingFrames = 10;

    private OneEuroPose? _filter;
    private CameraPlacement? _last;
    private ArSession? _session;

    protected override void Start()
    {
        _filter = new OneEuroPose(smoothingFrames);
        _session = World.GetService<ArSession>();
        if (_session is null)
        {
            Log.Warning($"{Name}: no AR session, the camera pose is not smoothed");
            return;
        }
        _session.RegisterTrackablesUpdatedCallback(OnTrackablesUpdated);
    }

    public void OnTrackablesUpdated()
    {
        var placement = _session?.CameraPlacement;
        if (_filter is null || placement is null || placement == _last)
        {
            // No page placed the camera (the next one found starts afresh), or the same measurement was placed
            // again at a frame between two camera pictures.
            _last = placement;
            return;
        }
        if (_last is null || _last.PageName != placement.PageName || placement.Status == TrackableStatus.Detected)
        {
            _filter.Restart(Transform.Rotation, Transform.Position);
        }
        else
        {
            _filter.Add(Transform.Rotation, Transform.Position, placement.MeasuredAt - _last.MeasuredAt);
        }
        _last = placement;
    }

    protected override void LateUpdate()
    {
        if (_filter is not { HasPose: true })
        {
            return;
        }
        Transform.Rotation = _filter.Rotation;
        Transform.Position = _filter.Position;
    }

    protected override void OnDestroy() => _session?.UnregisterTrackablesUpdatedCallback(OnTrackablesUpdated);
}
