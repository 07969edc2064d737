namespace Trailbook.Engine.Audio.Microphones;

/// <summary>The answer to asking for a microphone.</summary>
public enum MicrophonePermission
{
    /// <summary>The device opens and delivers sound the user allowed.</summary>
    Granted,

    /// <summary>The device opens but the user did not allow recording.</summary>
    Refused,

    /// <summary>The device does not open: nothing was asked of the user.</summary>
    Unavailable,
}
