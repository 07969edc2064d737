namespace Trailbook.Engine.Audio.Microphones;

/// <summary>An open recording device, drained once a frame on the main thread.</summary>
public interface IMicrophoneStream : IDisposable
{
    /// <summary>The sound is refused (the user did not allow the microphone); the stream then delivers silence.</summary>
    bool Refused => false;

    /// <summary>
    /// Hands over the mono samples captured since the last call. Devices that make their sound
    /// (the virtual ones) make as much as <paramref name="frameSeconds"/> of game time lasted.
    /// </summary>
    ReadOnlySpan<float> Take(double frameSeconds);
}
