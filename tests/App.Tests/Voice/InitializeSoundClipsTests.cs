/*
 * Checks how the sound clip loader fills its slots from a folder of wav files, and what the
 * permission request logs for different microphones. The tests build a VoiceRig, whose constructor
 * already runs one frame, then wait for isInitialized or step frames before reading slots, files
 * and the host's log. Loading goes on after that first frame, so slot checks must come after the
 * wait.
 */
using Trailbook.Engine.Audio;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

/// <summary>
/// The rig reaches its folder through the static RecordingDefines.filePath. Tests in one xUnit
/// collection do not run in parallel, so they cannot change it under one another.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class InitializeSoundClipsTests
{
    private static void Wav(string path, float sample) => WavWriter.Save(path, AudioClip.FromSamples("m", [sample, sample], 1, 8000));

    [Theory]
    [InlineData("plain")]
    [InlineData("a #hash, 100% and ? mark")]
    public async Task Only_main_recordings_of_listed_numbers_load_and_a_corrupt_one_is_logged_and_skipped(string folderName)
    {
        // The named folder sits inside a fresh temp directory. Characters such as # and % would be
        // misread if the path were treated as a URL, which the second case brings out.
        var root = Path.Combine(Directory.CreateTempSubdirectory("trailbook-loader-").FullName, folderName);
        try
        {
            var recordings = Path.Combine(root, "data", "Recordings");
            Directory.CreateDirectory(recordings);
            Wav(Path.Combine(recordings, "msg_1.wav"), 0.5f);
            Wav(Path.Combine(recordings, "msg_2_fixed.wav"), 0.5f);
            Wav(Path.Combine(recordings, "msg_5.wav"), 0.5f);
            File.WriteAllText(Path.Combine(recordings, "msg_3.wav"), "not a sound");
            File.WriteAllText(Path.Combine(recordings, "notes.txt"), "hello");
            var shown = (Engine.Objects.SceneObject?)null;
            // Four messages give slots 0 to 4, so msg_5.wav has no slot, while msg_2_fixed.wav is
            // the other kind and msg_3.wav is not valid sound. Only slot 1 can end up filled.
            using var rig = new VoiceRig(messages: 4, dataRoot: root, beforeStart: r =>
            {
                shown = r.Host.CreateObject("Buttons");
                r.Loader.objectsToEnable.Add(shown);
            });
            // One frame has run but loading has not ended, so the listed object is still hidden;
            // it appears once the loader is initialised.
            Assert.False(shown!.ActiveSelf);
            await rig.Host.WaitUntilAsync("the sound clips to load", () => rig.Loader.isInitialized, TimeSpan.FromSeconds(10));
            Assert.True(shown.ActiveSelf);
            var slots = rig.Loader.recordingItems;
            Assert.Equal(0.5f, Sample(slots[1].mainSoundclip!), 3);
            Assert.All(new[] { 0, 2, 3, 4 }, i => Assert.Null(slots[i].mainSoundclip));
            Assert.All(slots, s => Assert.Null(s.fixedSoundclip));
            Assert.Contains(rig.Host.Log, e => e.Message.StartsWith("ERROR: ", StringComparison.Ordinal));
            Assert.True(rig.Host.Logged("Loaded: " + Path.Combine(recordings, "msg_1.wav")));
        }
        finally
        {
            // Deletes the parent of root, since that is the temp directory that was created.
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public async Task An_empty_folder_still_ends_initialised()
    {
        using var rig = new VoiceRig();
        await rig.Host.WaitUntilAsync("the sound clips to load", () => rig.Loader.isInitialized, TimeSpan.FromSeconds(10));
        Assert.All(rig.Loader.recordingItems, s => Assert.Null(s.mainSoundclip));
        Assert.True(Directory.Exists(rig.Folder));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void A_scene_that_kept_one_message_is_told_to_set_the_number(int messages, bool told)
    {
        using var rig = new VoiceRig(messages: messages);
        Assert.Equal(told, rig.Host.Logged("Please set the number of messages to record."));
    }

    [Theory]
    [InlineData("tone", "Microphone found")]
    [InlineData("denied", "Microphone not found")]
    [InlineData("wav:/no/such.wav", "Microphone not found")]
    public void The_permission_request_is_granted_when_the_chosen_device_opens_and_allows_sound(string device, string line)
    {
        // The requester has to exist before the rig's first frame, hence the callback instead of
        // adding it afterwards.
        using var rig = new VoiceRig(device, beforeStart: r => r.Host.CreateObject("Permission").AddComponent<PermissionRequester>());
        rig.Host.Step(2);
        Assert.True(rig.Host.Logged("Name: " + device));
        Assert.True(rig.Host.Logged(line));
    }

    private static float Sample(AudioClip clip)
    {
        var one = new float[1];
        clip.GetData(one, 0);
        return one[0];
    }
}
