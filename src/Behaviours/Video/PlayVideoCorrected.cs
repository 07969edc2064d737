using System.Collections;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Video;

namespace Trailbook.Behaviours.Video;

/// <summary>
/// Builds a video player and a sound source on its object before the first frame, plays
/// <see cref="videoToPlay"/> once onto the object's renderer with the clip's sound through the
/// source, and logs the whole seconds played as a debug line whenever they change. A clip that
/// cannot be played ends the routine after the player's one error.
/// </summary>
public sealed class PlayVideoCorrected : Behaviour
{
    public VideoClip? videoToPlay;
    public VideoPlayer? videoPlayer;
    public AudioSource? audioSource;

    protected override void Start()
    {
        World.RunInBackground = true;
        StartRoutine(PlayVideo());
    }

    private IEnumerator PlayVideo()
    {
        var player = SceneObject.AddComponent<VideoPlayer>();
        var sound = SceneObject.AddComponent<AudioSource>();
        videoPlayer = player;
        audioSource = sound;
        player.playOnAwake = false;
        sound.playOnAwake = false;
        player.audioOutputMode = VideoAudioOutputMode.AudioSource;
        player.EnableAudioTrack(0, true);
        player.SetTargetAudioSource(0, sound);
        player.clip = videoToPlay;
        var failed = false;
        player.errorReceived += (_, _) => failed = true;
        player.Prepare();

        Log.Info("Preparing Video");
        while (!player.isPrepared)
        {
            if (failed)
            {
                yield break;
            }
            yield return null;
        }
        Log.Info("Done Preparing Video");
        player.Play();
        sound.Play();
        Log.Info("Playing Video");

        var shownSeconds = -1;
        while (player.isPlaying)
        {
            var seconds = (int)Math.Floor(player.time);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                Log.Debug("Video Time: " + seconds);
            }
            yield return null;
        }
        Log.Info("Done Playing Video");
    }
}
