using System.Collections;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Video;

namespace Trailbook.Behaviours.Video;

/// <summary>
/// Builds a video player and a sound source on its object before the first frame, plays
/// <see cref="videoToPlay"/> once onto the object's renderer with the clip's sound through the
/// source, and logs the playing time each frame. A clip that cannot be played ends the routine
/// after the player's one error.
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

        while (!player.isPrepared)
        {
            if (failed)
            {
                yield break;
            }
            Log.Info("Preparing Video");
            yield return null;
        }
        Log.Info("Done Preparing Video");
        player.Play();
        sound.Play();
        Log.Info("Playing Video");

        while (player.isPlaying)
        {
            Log.Warning("Video Time: " + (int)Math.Floor(player.time));
            yield return null;
        }
        Log.Info("Done Playing Video");
    }
}
