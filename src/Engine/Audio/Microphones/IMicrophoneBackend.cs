namespace Trailbook.Engine.Audio.Microphones;

/// <summary>A source of recording devices: the sound card's, or the virtual ones.</summary>
public interface IMicrophoneBackend
{
    /// <summary>The devices this backend offers without being asked by name.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Whether a device name is one of this backend's.</summary>
    bool Handles(string device);

    /// <summary>Opens the device for mono float samples at that rate; throws <see cref="MicrophoneException"/> with the reason when it cannot.</summary>
    IMicrophoneStream Open(string device, int frequency);
}
