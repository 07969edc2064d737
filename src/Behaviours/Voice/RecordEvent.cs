/*
 * Passes a click to the RecordingManager with the number of the slot found on the parent object
 * and this button's kind of clip, while each frame's playing flags decide whether the button can
 * be pressed.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Voice;

/// <summary>A screen record button for one kind of clip of its parent's slot; not pressable while a clip plays.</summary>
public sealed class RecordEvent : Behaviour
{
    public RecordingManager? recordingManager;
    public bool Fixclip;
    public RecordPlayButtonHandler? pbHandler;
    public int messageNumber = 1;

    private Button? _button;

    public void OnClick()
    {
        // Without a slot on the parent the click is dropped.
        if (pbHandler is not null)
        {
            recordingManager?.OnRecordButtonPress(pbHandler.recordMsgNumber, Fixclip);
        }
    }

    protected override void Start()
    {
        recordingManager = RecordingManager.instance;
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
        pbHandler = Transform.Parent?.SceneObject.GetComponent<RecordPlayButtonHandler>();
        if (pbHandler is null)
        {
            Log.Warning($"{Name}: the record button's parent has no message slot");
            return;
        }
        messageNumber = pbHandler.recordMsgNumber;
    }

    protected override void Update()
    {
        if (_button is not null && recordingManager is not null)
        {
            // A running recording does not block the button, because a second press is what ends
            // it.
            _button.interactable = !recordingManager.isPlaying && !recordingManager.isCustomPlaying;
        }
    }
}
