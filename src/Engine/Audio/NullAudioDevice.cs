namespace Trailbook.Engine.Audio;

/// <summary>A device that plays nothing; the mixer keeps time with it just the same.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public int SampleRate => 48000;

    public int Channels => 2;

    public void Submit(ReadOnlySpan<float> samples)
    {
    }

    public void Dispose()
    {
    }
}
