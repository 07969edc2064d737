using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// Replaces the jittery measured camera pose by the mean of the last <see cref="smoothingFrames"/>
/// poses. Samples are taken when the AR session has placed the camera, whether or not the
/// behaviour is enabled; the mean is applied after all per-frame updates while it is enabled, so
/// switching it back on applies the latest samples at once.
/// </summary>
public abstract class PoseSmoother : Behaviour
{
    public int smoothingFrames = 10;

    private PoseAverage? _average;
    private ArSession? _session;

    protected override void Start()
    {
        _average = new PoseAverage(smoothingFrames);
        _session = World.GetService<ArSession>();
        if (_session is null)
        {
            Log.Warning($"{Name}: no AR session, the camera pose is not smoothed");
            return;
        }
        _session.RegisterTrackablesUpdatedCallback(OnTrackablesUpdated);
    }

    public void OnTrackablesUpdated() => _average?.Add(Transform.Rotation, Transform.Position);

    protected override void LateUpdate()
    {
        if (_average is not { Count: > 0 })
        {
            return;
        }
        Transform.Rotation = System.Numerics.Quaternion.Normalize(_average.SmoothedRotation);
        Transform.Position = _average.SmoothedPosition;
    }

    protected override void OnDestroy() => _session?.UnregisterTrackablesUpdatedCallback(OnTrackablesUpdated);
}
