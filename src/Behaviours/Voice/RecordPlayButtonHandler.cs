using System.Globalization;
using Trailbook.AR;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;

namespace Trailbook.Voice;

/// <summary>
/// One message slot on a page: knows the slot's number (from its parent's name unless the scene
/// gives one) and ends playback and recording when its page is lost. The page's statuses reach
/// it through a <see cref="TrackingForwarder"/>; the report made when the page registers is
/// ignored.
/// </summary>
public sealed class RecordPlayButtonHandler : Behaviour, ITrackingListener
{
    public RecordingManager? recordingManager;
    public InitializeSoundClips? initializeSoundClips;
    public int recordMsgNumber;
    public bool firstRun = true;

    public void OnTrackingLost()
    {
        if (firstRun)
        {
            firstRun = false;
            return;
        }
        GetComponent<AudioSource>()?.Stop();
        recordingManager ??= World.Find("RecordingManager")?.GetComponent<RecordingManager>();
        recordingManager?.OnLostTarget(recordMsgNumber);
    }

    // The screen buttons copy the number before their first frame, so it is read at creation.
    protected override void Awake()
    {
        if (recordMsgNumber != 0)
        {
            return;
        }
        var parent = Transform.Parent?.SceneObject.Name ?? "";
        if (int.TryParse(parent, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            recordMsgNumber = number;
        }
        else
        {
            Log.Warning($"{Name}: the slot's parent \"{parent}\" is not a message number; the slot stays unnumbered");
        }
    }

    protected override void Start()
    {
        recordingManager = RecordingManager.instance;
        initializeSoundClips = InitializeSoundClips.instance;
    }
}
