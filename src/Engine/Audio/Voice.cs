namespace Trailbook.Engine.Audio;

/// <summary>One clip being played: where it stands, in clip frames, and how loud it plays.</summary>
internal sealed class Voice(AudioClip clip, float volumeScale)
{
    public AudioClip Clip { get; } = clip;

    public float VolumeScale { get; } = volumeScale;

    public double Position { get; set; }

    /// <summary>
    /// Adds <paramref name="frames"/> output frames of the clip at the pitch and gain into
    /// <paramref name="output"/> (linear interpolation, mono to every channel) and moves on;
    /// false once a clip that does not loop has run out.
    /// </summary>
    public bool MixInto(Span<float> output, int frames, int rate, int channels, float gain, float pitch, bool loop)
    {
        var data = Clip.Data;
        var length = Clip.Samples;
        var clipChannels = Clip.Channels;
        var step = Clip.Frequency * (double)pitch / rate;
        for (var f = 0; f < frames; f++)
        {
            if (Position >= length || Position < 0)
            {
                if (!loop || length == 0)
                {
                    return false;
                }
                Position = (Position % length + length) % length;
            }
            if (gain != 0)
            {
                var i = (int)Position;
                var frac = (float)(Position - i);
                var next = i + 1 < length ? i + 1 : loop ? 0 : i;
                for (var c = 0; c < channels; c++)
                {
                    var source = Math.Min(c, clipChannels - 1);
                    var a = data[i * clipChannels + source];
                    var b = data[next * clipChannels + source];
                    output[f * channels + c] += gain * (a + (b - a) * frac);
                }
            }
            Position += step;
        }
        return loop || (Position < length && Position >= 0);
    }
}
