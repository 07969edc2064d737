/*
 * Start links the button to the RecordingManager and to the slot on its parent object, and
 * registers OnClick. Update reads the manager's flags each frame to set whether the button can be
 * pressed and which icon it shows. OnClick drives the mascot from that icon, refuses with the
 * error sound while the other kind plays, and otherwise hands the slot's number and the kind to
 * the manager, which decides between playing and stopping.
 */
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Voice;

/// <summary>
/// A screen play button for one kind of clip of its parent's slot: pressable while the slot has
/// that clip and neither the other kind plays nor a recording runs; its icon shows stop while
/// its kind plays. A fixed-clip button can also drive the mascot.
/// </summary>
public sealed class PlayEvent : Behaviour
{
    public RecordingManager? recordingManager;
    public AudioClip? errorSound;
    public bool Fixclip;
    public bool isPinnacle;
    public Image? buttonImage;
    public Sprite? playIcon;
    public Sprite? stopIcon;
    public PinnacleAnimationHandler? pinnacle;
    public RecordPlayButtonHandler? pbHandler;
    public int messageNumber = 1;

    private Button? _button;

    public void OnClick()
    {
        Log.Debug(Name + " clicked!");
        if (Fixclip && isPinnacle && pinnacle is not null && buttonImage is not null)
        {
            // The icon still tells the state before this press, because Update sets it from the
            // manager's flags and the manager is called further down. A stop icon therefore means
            // that the message was playing.
            if (buttonImage.sprite == stopIcon)
            {
                pinnacle.StopAnimation();
            }
            else if (buttonImage.sprite == playIcon)
            {
                pinnacle.StartAnimation();
            }
        }
        if (recordingManager is null || pbHandler is null)
        {
            return;
        }
        if (Fixclip ? recordingManager.isCustomPlaying : recordingManager.isPlaying)
        {
            if (errorSound is not null)
            {
                GetComponent<AudioSource>()?.PlayOneShot(errorSound);
            }
            return;
        }
        recordingManager.OnPlayButtonPress(pbHandler.recordMsgNumber, Fixclip);
    }

    protected override void Start()
    {
        recordingManager = RecordingManager.instance;
        pbHandler = Transform.Parent?.SceneObject.GetComponent<RecordPlayButtonHandler>();
        if (pbHandler is null)
        {
            Log.Warning($"{Name}: the play button's parent has no message slot");
        }
        else
        {
            messageNumber = pbHandler.recordMsgNumber;
        }
        pinnacle = World.FindObjectOfType<PinnacleAnimationHandler>();
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        if (recordingManager is not { } r)
        {
            return;
        }
        // In the manager isPlaying stands for the fixed clip and isCustomPlaying for the visitor's
        // own. With Fixclip false and isPlaying true, the other kind plays and this button cannot
        // be pressed.
        var otherPlays = Fixclip ? r.isCustomPlaying : r.isPlaying;
        var ownPlays = Fixclip ? r.isPlaying : r.isCustomPlaying;
        if (_button is not null)
        {
            _button.interactable = r.DoesSoundClipExist(messageNumber, Fixclip) && !otherPlays && !r.isrecordingSessionActive;
        }
        if (buttonImage is not null)
        {
            buttonImage.sprite = ownPlays ? stopIcon : playIcon;
        }
    }
}
