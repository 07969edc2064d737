/*
 * Presses and lost pages start or end a playing or a recording session, and the flags isPlaying,
 * isCustomPlaying, isrecordingSessionActive and isSavingToDevice keep these apart. Each session
 * runs a counting routine that moves the slider and ends the session when its time is up. Ending a
 * long enough recording puts the clip into its slot and starts SavingToDevice, which trims it,
 * stores it back and writes the file. The slots belong to InitializeSoundClips and are reached
 * through Slot. Awake must have set the audio source before a press arrives.
 */
using System.Collections;
using System.Globalization;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Routines;
using Trailbook.Engine.UI;

namespace Trailbook.Voice;

/// <summary>
/// Records voice messages from the microphone into numbered slots, plays a slot's clip back with
/// a progress display, and keeps each recording as a WAV file in the recordings folder. A
/// recording ends on a second record press, on a lost page or when its counter reaches the
/// maximum; one longer than a second is trimmed of silence and saved over two frames.
/// </summary>
public sealed class RecordingManager : Behaviour
{
    private const float Step = 0.1f;
    private const float NoticeSeconds = 3f;

    public static RecordingManager? instance;

    public InitializeSoundClips? initializeSoundClips;
    public int maxFreq = 44100;
    public float maxRecordTime = 5;
    public int currentlyRecordingMessage;
    /// <summary>
    /// Shared by the recording and the playing counter, which therefore must not run together.
    /// After a recording it still holds the length that EndRecordingSession tests.
    /// </summary>
    public float timerCounter_s;
    public SceneObject? NoMicrophone;

    /// <summary>Says that Trailbook may not use the microphone; shown instead of recording silence when it was not allowed.</summary>
    public SceneObject? MicrophoneRefused;
    public SceneObject? recordingSign;
    public SceneObject? savingIndicator;
    public SceneObject? progressSlider;
    public SceneObject? stopButton;
    public Label? progressSliderLabel;
    /// <summary>
    /// Stands for a fixed clip playing, isCustomPlaying for the visitor's own; OnPlayButtonPress
    /// sets one and clears the other.
    /// </summary>
    public bool isPlaying;
    public bool isCustomPlaying;
    public bool isSavingToDevice;
    public bool isrecordingSessionActive;
    public AudioClip? clipRecorded;
    public AudioClip? tempClip;
    public CallbackList onRecord = new();
    public CallbackList onRecordStop = new();
    public int m_currentMessageNumber;
    public bool m_currentIsFixedRecording;
    public string defaultDevice = "Built-in Microphone";

    private AudioSource _audio = null!;

    /// <summary>The message file written last in this scene, for the uploader; null before the first save.</summary>
    public string? LastSavedFile { get; private set; }

    // The kind of the recording being made and saved: later refused presses change the current
    // request, not what the save writes.
    private bool _recordingIsFixed;

    private Microphone Mic => Microphone.Of(World);

    /// <summary>
    /// The cast cuts fractions, so a maximum of 5.9 asks the recorder for 5 s and shows 5.
    /// </summary>
    private int MaxSeconds => (int)maxRecordTime;

    public void OnRecordButtonPress(int messageNumber, bool isFixedRecording)
    {
        Log.Debug("OnRecordButtonPress");
        m_currentIsFixedRecording = isFixedRecording;
        m_currentMessageNumber = messageNumber;
        if (isrecordingSessionActive)
        {
            EndRecordingSession();
            return;
        }
        if (isSavingToDevice)
        {
            return;
        }
        if (isPlaying || isCustomPlaying)
        {
            EndPlayingSession();
        }
        if (Mic.RequestPermission() == MicrophonePermission.Refused)
        {
            Log.Info("Not recording: the microphone is not allowed");
            MicrophoneRefused?.SetActive(true);
            return;
        }
        _audio.Stop();
        // Clears leftover counters and the notice timer before the new session starts its own
        // routine; done afterwards, it would stop WaitForRecord too.
        StopEveryRoutine();
        StartRecordingSession();
    }

    public void OnPlayButtonPress(int messageNumber, bool isFixedRecording)
    {
        Log.Debug("OnPlayButtonPress");
        m_currentIsFixedRecording = isFixedRecording;
        m_currentMessageNumber = messageNumber;
        // A press while the source sounds only stops it: with slot 2 playing, a press on slot 3
        // ends slot 2, and a further press plays slot 3.
        if (_audio.isPlaying)
        {
            EndPlayingSession();
            return;
        }
        if (isSavingToDevice || isrecordingSessionActive)
        {
            Log.Info("Cannot play track, currently recording/saving");
            return;
        }
        var clip = Slot(messageNumber)?.Clip(isFixedRecording);
        if (clip is null)
        {
            return;
        }
        isPlaying = isFixedRecording;
        isCustomPlaying = !isFixedRecording;
        // WaitForPlayingFinish takes its length from the source's clip, so the clip is set before
        // the routine starts.
        _audio.clip = clip;
        // The source may fall silent before its counter ends; a counter left over from that
        // playback would end the new one early.
        StopRoutine(nameof(WaitForPlayingFinish));
        StartRoutine(nameof(WaitForPlayingFinish));
        _audio.Play();
        _audio.pitch = 1;
        SetLabel("0/" + Whole(clip.Length) + "s");
        progressSlider?.SetActive(true);
    }

    public void OnLostTarget(int messageNumber)
    {
        // Applies whichever slot's page was lost; a running recording then ends under the same
        // length rule as after a second press.
        _audio.Stop();
        if (isrecordingSessionActive)
        {
            EndRecordingSession();
        }
    }

    public bool DoesSoundClipExist(int messageno, bool isFixed) => Slot(messageno)?.Clip(isFixed) is not null;

    public void EndPlayingSession()
    {
        _audio.Stop();
        isPlaying = isCustomPlaying = false;
        _audio.clip = null;
        progressSlider?.SetActive(false);
        Log.Debug("EndPlayingSession");
        // This also stops WaitForPlayingFinish when that routine made the call, so no work may be
        // placed after the call there.
        StopEveryRoutine();
    }

    public void StartRecordingSession()
    {
        Log.Debug("mic is STARTing recording for msg no. " + m_currentMessageNumber);
        clipRecorded = null;
        currentlyRecordingMessage = m_currentMessageNumber;
        _recordingIsFixed = m_currentIsFixedRecording;
        onRecord.Invoke();
        isrecordingSessionActive = true;
        StartRecorder();
        StartRoutine(nameof(WaitForRecord));
        SetLabel("0/" + MaxSeconds + " s");
        progressSlider?.SetActive(true);
    }

    public void EndRecordingSession()
    {
        Log.Debug("mic is STOPping recording for msg no. " + m_currentMessageNumber);
        currentlyRecordingMessage = m_currentMessageNumber;
        _recordingIsFixed = m_currentIsFixedRecording;
        onRecordStop.Invoke();
        StopRecorder();
        // Must come before SaveToDevice, whose routine it would otherwise stop. StopRecorder has
        // already copied tempClip to clipRecorded, so the slot below receives the clip just made.
        StopEveryRoutine();
        progressSlider?.SetActive(false);
        Log.Debug("Length of clip recorded " + timerCounter_s.ToString(CultureInfo.InvariantCulture));
        // The counter decides, not the clip's own length. A recording that is too short leaves the
        // slot with the clip it had and writes no file.
        if (timerCounter_s > 1.0f)
        {
            Slot(currentlyRecordingMessage)?.SetClip(_recordingIsFixed, clipRecorded);
            SaveToDevice();
        }
        else
        {
            Log.Info("Recording was not long enough");
        }
        isrecordingSessionActive = false;
    }

    public void StartRecorder()
    {
        Log.Debug("StartRecorder");
        tempClip = Mic.Start(defaultDevice, false, MaxSeconds, maxFreq);
    }

    public void StopRecorder()
    {
        Log.Debug("StopRecorder");
        Mic.End(defaultDevice);
        clipRecorded = tempClip;
    }

    /// <summary>Starts the save of the recording just ended.</summary>
    public void SaveToDevice() => StartRoutine(nameof(SavingToDevice));

    /// <summary>Starts the timer that hides the no-microphone notice.</summary>
    public void waitfor3second() => StartRoutine(nameof(NoticeTimer));

    private IEnumerator SavingToDevice()
    {
        Log.Debug("SaveToDevice");
        savingIndicator?.SetActive(true);
        // Holds off new recordings and playback until the save is done; a record press let through
        // would reach StopEveryRoutine and cut the save off.
        isSavingToDevice = true;
        // Lets the frame with the indicator finish before Save, which does its work in one go
        // without yielding.
        yield return new WaitForEndOfFrame();

        var folder = RecordingDefines.FolderFor(World);
        Log.Debug(folder);
        Save(folder, currentlyRecordingMessage, _recordingIsFixed);
        yield return new WaitForEndOfFrame();

        savingIndicator?.SetActive(false);
        tempClip = null;
        isSavingToDevice = false;
    }

    private IEnumerator NoticeTimer()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        NoMicrophone?.SetActive(false);
    }

    protected override void Awake()
    {
        instance = this;
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    protected override void Start()
    {
        initializeSoundClips = InitializeSoundClips.instance;
        var devices = Mic.devices;
        foreach (var device in devices)
        {
            Log.Debug("Name: " + device);
        }
        if (!devices.Contains(defaultDevice) && devices.Length > 0)
        {
            defaultDevice = devices[0];
        }
    }

    protected override void Update()
    {
        recordingSign?.SetActive(Mic.IsRecording(defaultDevice));
        stopButton?.SetActive(isPlaying || isCustomPlaying);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator WaitForRecord()
    {
        Log.Debug("WaitForRecord");
        timerCounter_s = 0;
        while (timerCounter_s < maxRecordTime)
        {
            // Raised before the wait, so the counter runs up to one step ahead of the time passed:
            // it already stands at 0.1 when the first wait begins.
            timerCounter_s += Step;
            Progress(timerCounter_s / maxRecordTime, timerCounter_s, MaxSeconds);
            yield return new WaitForSeconds(Step);
        }
        EndRecordingSession();
    }

    private IEnumerator WaitForPlayingFinish()
    {
        Log.Debug("WaitForPlayingFinish");
        timerCounter_s = 0;
        // No clip gives 0, which skips the loop and with it the division by length. For 2.35 s the
        // counter ends near 2.4 after 24 steps, so the last share is about 1.02 and the label
        // reads "2/2s".
        var length = _audio.clip?.Length ?? 0;
        while (timerCounter_s < length)
        {
            timerCounter_s += Step;
            Progress(timerCounter_s / length, timerCounter_s, Whole(length));
            yield return new WaitForSeconds(Step);
        }
        EndPlayingSession();
    }

    private void Save(string folder, int messageNumber, bool isFixed)
    {
        var slot = Slot(messageNumber);
        if (slot?.Clip(isFixed) is not { } recorded)
        {
            Log.Info("Error Saving");
            return;
        }
        var fileName = MessageFiles.PathOf(folder, messageNumber, isFixed);
        var trimmed = WavWriter.TrimSilence(recorded, 0);
        // A null is stored too and empties the slot, so DoesSoundClipExist turns false and the
        // screen play button cannot be pressed.
        slot.SetClip(isFixed, trimmed);
        if (trimmed is null)
        {
            NoMicrophone?.SetActive(true);
            waitfor3second();
            Log.Info("No Mic");
            return;
        }
        try
        {
            WavWriter.Save(fileName, trimmed);
            LastSavedFile = fileName;
            Log.Debug("Saved" + fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the trimmed clip stays in its slot, and LastSavedFile
            // keeps its earlier value.
            Log.Error($"Error Saving {fileName}: {e.Message}");
        }
    }

    /// <summary>Stops the counters, a save and the notice timer; the notice goes with its timer.</summary>
    private void StopEveryRoutine()
    {
        StopAllRoutines();
        NoMicrophone?.SetActive(false);
    }

    private void Progress(float share, float counter, int whole)
    {
        if (progressSlider is not null && (progressSlider.GetComponent<Slider>() ?? progressSlider.GetComponentInChildren<Slider>()) is { } slider)
        {
            slider.value = share;
        }
        SetLabel(Whole(counter) + "/" + whole + "s");
    }

    private void SetLabel(string text)
    {
        if (progressSliderLabel is not null)
        {
            progressSliderLabel.text = text;
        }
    }

    private RecordingItem? Slot(int messageNumber)
    {
        var items = (initializeSoundClips ?? InitializeSoundClips.instance)?.recordingItems;
        // The number is the index, so four entries serve 0 to 3. Any other number, or a scene
        // without a loader, gives null, which the callers treat as having no clip.
        return items is not null && messageNumber >= 0 && messageNumber < items.Count ? items[messageNumber] : null;
    }

    private static int Whole(float seconds) => (int)seconds;
}
