using Trailbook.Engine.Audio;

namespace Trailbook.Bench.Voice;

/// <summary>Writing a full 5 s recording (44.1 kHz mono) as a 16-bit WAV file, whole, into the temp folder.</summary>
public sealed class WavWrite : IBenchmark
{
    public string Name => "wav_write_5s_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var samples = new float[5 * 44100];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 44100);
        }
        var clip = AudioClip.FromSamples("five", samples, 1, 44100);
        var path = Path.Combine(Path.GetTempPath(), $"trailbook-bench-{Guid.NewGuid():N}.wav");
        try
        {
            return Trailbook.Bench.Measure.MedianMilliseconds(() => WavWriter.Save(path, WavWriter.TrimSilence(clip, 0)!));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
