namespace Trailbook.Engine.Audio;

/// <summary>Where the mixer's output goes: a sound card, or nothing in runs without one.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Sample frames per second the device plays.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved channels of each frame.</summary>
    int Channels { get; }

    /// <summary>Takes the next stretch of mixed sound, interleaved.</summary>
    void Submit(ReadOnlySpan<float> samples);
}
