/*
 * Start hides the objects in objectsToEnable and runs LoadClips, which compares the files in the
 * recordings folder with the names MessageFiles builds, decodes the matches and puts them into
 * recordingItems. It then sets isInitialized, on which RaycasterHandler waits, and activates the
 * objects again. The list stays in use after loading: RecordingManager reads and writes its slots
 * through the static instance.
 */
using System.Collections;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Web;

namespace Trailbook.Voice;

/// <summary>
/// Owns the scene's message slots and, when the scene opens, loads every saved main recording
/// ("msg_" + n + ".wav" for n up to the number of messages) back into its slot; the recording
/// controls wait until it has finished. A file that does not load is logged and skipped.
/// </summary>
public sealed class InitializeSoundClips : Behaviour
{
    public static InitializeSoundClips? instance;

    public int numberOfMessages = 1;
    public bool isInitialized;
    public List<SceneObject> objectsToEnable = new();
    public List<RecordingItem> recordingItems = new();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var folder = RecordingDefines.FolderFor(World);
        Directory.CreateDirectory(folder);
        foreach (var o in objectsToEnable)
        {
            o.SetActive(false);
        }
        StartRoutine(nameof(LoadClips), folder);
        if (numberOfMessages == 1)
        {
            Log.Info("Please set the number of messages to record.");
        }
    }

    protected override void OnDestroy()
    {
        // Another loader may already have taken the field, and its entry must not be cleared.
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator LoadClips(string path)
    {
        Log.Debug("LoadClips() from " + path);
        foreach (var f in Directory.GetFiles(path))
        {
            Log.Debug(f);
            for (var i = 1; i <= numberOfMessages; i++)
            {
                // The message number is the list index, so entry 0 is not filled here and three
                // messages need four entries. The whole path must match: for i = 2, "msg_2.wav" is
                // taken and "msg_2_fixed.wav" is not.
                if (f != MessageFiles.PathOf(path, i, isFixed: false) || i >= recordingItems.Count)
                {
                    continue;
                }
                using var www = World.Web.Get(FileUrl.For(f));
                yield return www;
                Log.Debug("www: " + www.Method + " " + www.Url + (www.Error is null ? " done" : " failed"));
                if (www.Error is { Length: > 0 } error)
                {
                    Log.Error("ERROR: " + error);
                    continue;
                }
                AudioClip clip;
                try
                {
                    clip = AudioFile.Decode(www.Bytes, Path.GetFileNameWithoutExtension(f));
                }
                catch (InvalidDataException e)
                {
                    Log.Error("ERROR: " + e.Message);
                    continue;
                }
                clip.LoadAudioData();
                recordingItems[i].mainSoundclip = clip;
                Log.Debug("Loaded: " + f);
            }
        }
        // Reached also after a failed request or an undecodable file, since both only continue the
        // loop; one bad recording does not keep the controls hidden.
        isInitialized = true;
        foreach (var o in objectsToEnable)
        {
            o.SetActive(true);
        }
        yield return null;
    }
}
