namespace Trailbook.Engine.Audio;

/// <summary>Sound as float samples from -1 to 1, interleaved by channel, with its sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, for the mixer.</summary>
    internal ReadOnlySpan<float> Data => _data;

    /// <summary>A silent clip of that many sample frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels < 1 || frequency < 1)
        {
            throw new ArgumentException($"a clip needs a length of at least 0 frames, 1 channel and a positive rate (got {lengthSamples}, {channels}, {frequency})");
        }
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip holding a copy of interleaved samples; a trailing partial frame is dropped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var clip = Create(name, interleaved.Length / Math.Max(1, channels), channels, frequency);
        interleaved[..clip._data.Length].CopyTo(clip._data);
        return clip;
    }

    /// <summary>Copies samples from a frame offset into <paramref name="data"/>, as many as fit.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        return true;
    }

    /// <summary>Writes samples from a frame offset, as many as the clip holds.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, count);
        return true;
    }

    /// <summary>Writes mono-or-interleaved samples from a frame offset, as many as the clip holds; for recording.</summary>
    internal void Write(ReadOnlySpan<float> samples, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(samples.Length, _data.Length - start);
        samples[..count].CopyTo(_data.AsSpan(start));
    }

    /// <summary>Decoded clips hold their samples from the start.</summary>
    public bool LoadAudioData() => true;

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
