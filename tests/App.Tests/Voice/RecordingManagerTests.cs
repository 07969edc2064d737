/*
 * Exercises the recorder from button press to wav file, and playback from button press to the end
 * of its counter. Most tests go through VoiceRig: a first press starts a session, StepUntilCounter
 * lets its 0.1 s counter run, a second press stops it, and a few more frames let the save finish.
 * Results are read from the file in the rig's folder, the loader's slot, the manager's flags and
 * the log. A save spans frames, so files and slots may be checked only after those extra steps.
 */
using System.Buffers.Binary;
using System.Text;
using Trailbook.Engine.Audio;

namespace Trailbook.Tests.Voice;

/// <summary>
/// Shares the collection with the other tests that depend on the static recording folder, so that
/// they run one after another.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class RecordingManagerTests
{
    /// <summary>
    /// Wav header fields are little-endian, so they are read that way whatever machine runs the
    /// test.
    /// </summary>
    private static int Int(byte[] file, int at) => BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));

    private static short Short(byte[] file, int at) => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at));

    [Theory]
    [InlineData(false, "msg_3.wav")]
    [InlineData(true, "msg_3_fixed.wav")]
    public void Two_seconds_of_tone_become_a_trimmed_16_bit_mono_file_with_exact_header(bool isFixed, string fileName)
    {
        using var rig = new VoiceRig();
        rig.Manager.OnRecordButtonPress(3, isFixed);
        Assert.Equal("0/5 s", rig.Manager.progressSliderLabel!.text);
        // Twenty counter steps are 2 s of the 5 s allowed, which gives the label 2/5s and a slider
        // value of 2 / 5 = 0.4. The label at the start has a space before the s, the running one
        // has none.
        rig.StepUntilCounter(20);
        Assert.Equal("2/5s", rig.Manager.progressSliderLabel.text);
        Assert.Equal(0.4f, rig.Slider.value, 3);
        Assert.True(rig.Manager.recordingSign!.ActiveSelf);
        rig.Manager.OnRecordButtonPress(3, isFixed);
        rig.Host.Step(3);

        var file = File.ReadAllBytes(Path.Combine(rig.Folder, fileName));
        // The header takes 44 bytes and its last four, from offset 40, hold the size of the sample
        // data.
        var dataSize = Int(file, 40);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length - 8, Int(file, 4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(file, 8, 8));
        // In order: format block size 16, PCM (1), one channel, 44100 samples a second, 88200
        // bytes a second (44100 * 2), 2 bytes per sample frame and 16 bits per sample.
        Assert.Equal((16, 1, 1, 44100, 88200, 2, 16), (Int(file, 16), Short(file, 20), Short(file, 22), Int(file, 24), Int(file, 28), Short(file, 32), Short(file, 34)));
        Assert.Equal("data", Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal(file.Length - 44, dataSize);
        // Two bytes per sample turn the size into samples, and 44100 of those make a second. The
        // range allows for trimming and for the counter running only in step with the frames.
        Assert.InRange(dataSize / 2 / 44100.0, 1.85, 2.05);
        var slot = rig.Loader.recordingItems[3].Clip(isFixed)!;
        Assert.Equal(dataSize / 2, slot.Samples);
        // Main and fixed recordings of one number have separate places, so saving one kind must
        // leave the other empty.
        Assert.Null(rig.Loader.recordingItems[3].Clip(!isFixed));
        Assert.True(rig.Host.Logged("Saved" + rig.FileOf(3, isFixed)));
        Assert.False(rig.Manager.isSavingToDevice);
        Assert.False(rig.Manager.savingIndicator!.ActiveSelf);
    }

    /// <summary>
    /// Nine steps leave the counter near 0.9 s and the recording is dropped with a log line. Ten
    /// steps take it just past 1 s, because adding 0.1f ten times in float gives slightly more than
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_recording_is_kept_only_once_its_counter_passed_one_second(int steps, bool kept)
    {
        using var rig = new VoiceRig();
        rig.Record(2, steps);
        Assert.Equal(kept, File.Exists(rig.FileOf(2)));
        Assert.Equal(!kept, rig.Host.Logged("Recording was not long enough"));
        Assert.Equal(kept, rig.Manager.DoesSoundClipExist(2, false));
    }

    [Fact]
    public void An_unattended_recording_ends_by_itself_after_the_51st_step_with_the_whole_buffer()
    {
        using var rig = new VoiceRig();
        rig.Manager.OnRecordButtonPress(1, false);
        rig.StepUntilCounter(50);
        // Fifty float additions of 0.1 end slightly below 5, so the session is still active and a
        // 51st step follows, which leaves the counter at 5.1.
        Assert.InRange(rig.Manager.timerCounter_s, 4.99f, 4.9999995f);
        Assert.True(rig.Manager.isrecordingSessionActive);
        Assert.True(rig.Host.StepUntil(() => !rig.Manager.isrecordingSessionActive, 10));
        Assert.Equal(5.1f, rig.Manager.timerCounter_s, 0.001f);
        rig.Host.Step(3);
        // Five seconds at 44100 Hz are 220500 samples; the stored clip holds one fewer.
        Assert.Equal(5 * 44100 - 1, rig.Loader.recordingItems[1].mainSoundclip!.Samples);
    }

    [Fact]
    public void A_stop_press_after_the_buffer_filled_but_before_the_counter_ran_out_ends_the_recording()
    {
        using var rig = new VoiceRig();
        rig.Manager.OnRecordButtonPress(1, false);
        rig.StepUntilCounter(49);
        // A counter step takes two frames of 0.0502 s, so 50 steps need 5.02 s of game time. The 5
        // s buffer is therefore full, and the microphone stopped, a moment before the counter runs
        // out; the stop press must work in that gap.
        Assert.True(rig.Host.StepUntil(() => !Engine.Audio.Microphones.Microphone.Of(rig.Host.World).IsRecording(null), 10));
        Assert.True(rig.Manager.isrecordingSessionActive);
        rig.Manager.OnRecordButtonPress(1, false);
        Assert.False(rig.Manager.isrecordingSessionActive);
        rig.Host.Step(3);
        Assert.True(File.Exists(rig.FileOf(1)));
    }

    [Fact]
    public async Task A_silent_device_shows_no_mic_for_three_seconds_and_keeps_the_older_file_which_loads_again()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-voice-").FullName;
        try
        {
            byte[] older;
            // The braces dispose the first host before another opens the same data root.
            using (var first = new VoiceRig(dataRoot: root))
            {
                first.Record(4, 15);
                older = File.ReadAllBytes(first.FileOf(4));
            }
            using (var rig = new VoiceRig("silence", dataRoot: root))
            {
                // The older clip has to be in its slot before recording starts, or the later null
                // check would prove nothing.
                await rig.Host.WaitUntilAsync("the sound clips to load", () => rig.Loader.isInitialized, TimeSpan.FromSeconds(10));
                Assert.NotNull(rig.Loader.recordingItems[4].mainSoundclip);
                rig.Record(4, 15);
                Assert.True(rig.Host.Logged("No Mic"));
                Assert.True(rig.Manager.NoMicrophone!.ActiveSelf);
                // A silent recording empties the slot in memory but leaves the file as it was, so
                // the next start loads the older message again.
                Assert.Null(rig.Loader.recordingItems[4].mainSoundclip);
                Assert.Equal(older, File.ReadAllBytes(rig.FileOf(4)));
                rig.Host.StepSeconds(3.1f);
                Assert.False(rig.Manager.NoMicrophone.ActiveSelf);
            }
            using var next = new VoiceRig(dataRoot: root);
            await next.Host.WaitUntilAsync("the sound clips to load again", () => next.Loader.isInitialized, TimeSpan.FromSeconds(10));
            // Takes off the 44 header bytes and counts two bytes per sample to get the length the
            // reloaded clip must have.
            Assert.Equal((older.Length - 44) / 2, next.Loader.recordingItems[4].mainSoundclip!.Samples);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_device_that_does_not_open_ends_in_error_saving_without_an_exception()
    {
        using var rig = new VoiceRig("wav:/no/such/voice.wav");
        rig.Record(2, 15);
        Assert.True(rig.Host.Logged("Error Saving"));
        // The device's own reason is logged as well as the save error, and Record has returned
        // normally, so no exception escaped from the presses or frames.
        Assert.Contains(rig.Host.Log, e => e.Message.StartsWith("no device: ", StringComparison.Ordinal));
        Assert.False(File.Exists(rig.FileOf(2)));
        Assert.False(rig.Manager.isSavingToDevice);
    }

    [Fact]
    public void With_the_microphone_not_allowed_a_press_on_record_says_so_and_records_nothing()
    {
        using var rig = new VoiceRig("denied");
        var notice = rig.Host.CreateObject("MicrophoneRefused");
        // Hidden beforehand, so finding it active later shows that the press turned it on.
        notice.SetActive(false);
        rig.Manager.MicrophoneRefused = notice;

        rig.Manager.OnRecordButtonPress(2, false);
        rig.Host.Step(15);

        Assert.True(notice.ActiveSelf);
        Assert.False(rig.Manager.isrecordingSessionActive);
        Assert.False(rig.Manager.recordingSign!.ActiveSelf);
        Assert.False(File.Exists(rig.FileOf(2)));
    }

    [Fact]
    public void A_wav_that_cannot_be_written_is_logged_as_error_saving_with_the_reason_and_the_save_still_ends()
    {
        using var rig = new VoiceRig();
        // A directory with the wav's own name makes writing the file fail, without any change to
        // permissions.
        Directory.CreateDirectory(rig.FileOf(2));
        rig.Record(2, 15);
        Assert.Contains(rig.Host.Log, e => e.Message.StartsWith("Error Saving " + rig.FileOf(2) + ": ", StringComparison.Ordinal));
        Assert.False(rig.Host.Logged("Saved" + rig.FileOf(2)));
        Assert.False(rig.Manager.isSavingToDevice);
        Assert.False(rig.Manager.savingIndicator!.ActiveSelf);
        Assert.Null(rig.Manager.LastSavedFile);
        // GetFiles leaves directories out, so the blocking one does not count; an empty result
        // means no partial file was left behind.
        Assert.Empty(Directory.GetFiles(rig.Folder));
    }

    [Fact]
    public void Presses_during_the_two_save_frames_change_nothing_and_the_save_keeps_its_slot_and_kind()
    {
        using var rig = new VoiceRig();
        rig.Manager.OnRecordButtonPress(3, false);
        rig.StepUntilCounter(15);
        rig.Manager.OnRecordButtonPress(3, false);
        // The saving flag is up as soon as the stop press returns, before any frame. Two presses
        // land at that point and a third one frame later, each naming another slot, and none may
        // start a session or redirect the save.
        Assert.True(rig.Manager.isSavingToDevice);
        rig.Manager.OnRecordButtonPress(1, true);
        rig.Manager.OnPlayButtonPress(2, true);
        Assert.False(rig.Manager.isrecordingSessionActive);
        rig.Host.Step();
        rig.Manager.OnRecordButtonPress(5, true);
        rig.Host.Step(2);
        Assert.True(File.Exists(rig.FileOf(3)));
        Assert.Equal(["msg_3.wav"], Directory.GetFiles(rig.Folder).Select(Path.GetFileName));
        Assert.False(rig.Manager.isrecordingSessionActive);
    }

    [Fact]
    public void A_record_press_on_another_slot_ends_the_recording_and_stores_it_there()
    {
        using var rig = new VoiceRig();
        rig.Manager.OnRecordButtonPress(3, false);
        rig.StepUntilCounter(15);
        // The stop press decides where the sound goes: recorded for slot 3, it is stored as the
        // fixed clip of slot 5, and slot 3 stays empty.
        rig.Manager.OnRecordButtonPress(5, true);
        rig.Host.Step(3);
        Assert.Equal(["msg_5_fixed.wav"], Directory.GetFiles(rig.Folder).Select(Path.GetFileName));
        Assert.NotNull(rig.Loader.recordingItems[5].fixedSoundclip);
        Assert.Null(rig.Loader.recordingItems[3].mainSoundclip);
    }

    [Fact]
    public void Playback_counts_to_the_clip_length_and_any_play_press_while_playing_only_stops()
    {
        using var rig = new VoiceRig();
        // 3.7 s is shown as 3, so the label counts whole seconds and drops the fraction.
        rig.Loader.recordingItems[2].fixedSoundclip = AudioClip.Create("fixed", (int)(3.7 * 44100), 1, 44100);
        rig.Manager.OnPlayButtonPress(2, true);
        Assert.Equal("0/3s", rig.Manager.progressSliderLabel!.text);
        Assert.True(rig.Manager.isPlaying);
        rig.Host.Step();
        Assert.True(rig.Manager.stopButton!.ActiveSelf);
        // Slot 4 differs from the playing slot 2, yet the press only stops playback and starts
        // nothing. The stop button follows the state one frame later.
        rig.Manager.OnPlayButtonPress(4, false);
        Assert.False(rig.Manager.isPlaying);
        rig.Host.Step();
        Assert.False(rig.Manager.stopButton.ActiveSelf);

        rig.Manager.OnPlayButtonPress(2, true);
        rig.StepUntilCounter(37);
        Assert.Equal("3/3s", rig.Manager.progressSliderLabel.text);
        Assert.True(rig.Host.StepUntil(() => !rig.Manager.isPlaying, 10));
        Assert.True(rig.Host.Logged("EndPlayingSession"));
    }

    [Fact]
    public void A_record_press_during_playback_ends_the_playing_session_first()
    {
        using var rig = new VoiceRig();
        rig.Loader.recordingItems[1].mainSoundclip = AudioClip.Create("main", 44100 * 3, 1, 44100);
        rig.Manager.OnPlayButtonPress(1, false);
        rig.Host.Step(4);
        rig.Manager.OnRecordButtonPress(2, false);
        Assert.False(rig.Manager.isCustomPlaying);
        Assert.True(rig.Manager.isrecordingSessionActive);
        Assert.Equal("0/5 s", rig.Manager.progressSliderLabel!.text);
    }

    [Fact]
    public void After_a_lost_page_the_old_playing_counter_does_not_cut_the_next_playback_short()
    {
        using var rig = new VoiceRig();
        rig.Loader.recordingItems[1].mainSoundclip = AudioClip.Create("main", 44100 * 2, 1, 44100);
        rig.Manager.OnPlayButtonPress(1, false);
        // The clip lasts 2 s and the counter now stands at about 1.5 s. If this counter lived on,
        // it would end the second playback after some 0.5 s, so the checks at 10 and 19 steps
        // would both catch it.
        rig.StepUntilCounter(15);
        rig.Manager.OnLostTarget(1);
        Assert.True(rig.Manager.isCustomPlaying);
        rig.Manager.OnPlayButtonPress(1, false);
        rig.StepUntilCounter(10);
        Assert.True(rig.Manager.isCustomPlaying);
        rig.StepUntilCounter(19);
        Assert.True(rig.Manager.isCustomPlaying);
    }

    [Fact]
    public void Stopping_every_routine_while_the_no_mic_notice_shows_takes_the_notice_down()
    {
        using var rig = new VoiceRig("silence");
        // Twelve steps pass the one-second minimum, so the recording is judged for silence instead
        // of being dropped as too short.
        rig.Record(1, 12);
        Assert.True(rig.Manager.NoMicrophone!.ActiveSelf);
        rig.Manager.OnRecordButtonPress(1, false);
        Assert.False(rig.Manager.NoMicrophone.ActiveSelf);
    }

    [Fact]
    public void Play_is_refused_while_recording_and_an_empty_slot_plays_nothing()
    {
        using var rig = new VoiceRig();
        rig.Manager.OnPlayButtonPress(1, false);
        Assert.False(rig.Manager.isCustomPlaying);
        rig.Loader.recordingItems[1].mainSoundclip = AudioClip.Create("main", 44100, 1, 44100);
        rig.Manager.OnRecordButtonPress(2, false);
        rig.Manager.OnPlayButtonPress(1, false);
        Assert.True(rig.Host.Logged("Cannot play track, currently recording/saving"));
        Assert.False(rig.Manager.isCustomPlaying);
        // The rig has slots 0 to 5, so 99 is out of range: the press must be harmless and the
        // lookup must answer false.
        rig.Manager.OnPlayButtonPress(99, false);
        Assert.False(rig.Manager.DoesSoundClipExist(99, false));
    }
}
