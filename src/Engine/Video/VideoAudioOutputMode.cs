namespace Trailbook.Engine.Video;

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>The sound is not played; the picture keeps game time.</summary>
    None,

    /// <summary>Through the sound source set as the target of track 0.</summary>
    AudioSource,

    /// <summary>Through a sound source the player adds to its own object.</summary>
    Direct,
}
