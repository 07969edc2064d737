#:property PublishAot=false
#:project ../../../../src/Engine/Trailbook.Engine.csproj
// Writes the bell page's chime, ../assets/sounds/chime.wav: three strokes of a small bell (16-bit
// PCM, mono, 44.1 kHz). Run from this folder: dotnet run make-chime.cs
using Trailbook.Engine.Audio;

const int Rate = 44100;
const double Seconds = 3.6;

var path = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine("..", "assets", "sounds", "chime.wav"));
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
var samples = new double[(int)(Rate * Seconds)];
foreach (var (start, pitch, loudness) in new[] { (0.0, 784.0, 1.0), (0.6, 659.3, 0.85), (1.2, 523.3, 0.95) })
{
    Bell.Strike(samples, Rate, start, pitch, loudness);
}
File.WriteAllBytes(path, WavWriter.Encode(Level.Normalised(samples, Rate), 1, Rate));
Console.WriteLine($"wrote {path}");

/// <summary>A struck bell: the partials of a tuned bell, each dying away at its own rate, the high ones first.</summary>
internal static class Bell
{
    /// <summary>
    /// Ratio multiplies the pitch and Decay is per second: the 0.5 partial falls to 1/e in about
    /// 0.9 s, the 4.17 one in 0.11 s.
    /// </summary>
    private static readonly (double Ratio, double Level, double Decay)[] Partials =
    [
        (0.5, 0.35, 1.1), (1.0, 1.0, 1.6), (1.2, 0.45, 2.2), (1.5, 0.3, 2.8),
        (2.0, 0.55, 3.4), (2.51, 0.22, 5.0), (3.01, 0.16, 6.5), (4.17, 0.1, 9.0),
    ];

    public static void Strike(double[] into, int rate, double start, double pitch, double loudness)
    {
        var first = (int)(start * rate);
        // A stroke rings on to the end of the buffer, under the later ones. One that starts past
        // the end adds nothing; start must not be negative.
        for (var i = first; i < into.Length; i++)
        {
            var t = (i - first) / (double)rate;
            var attack = Math.Min(1, t / 0.002);
            var sum = 0.0;
            foreach (var (ratio, level, decay) in Partials)
            {
                sum += level * Math.Exp(-decay * t) * Math.Sin(2 * Math.PI * pitch * ratio * t);
            }
            into[i] += loudness * attack * sum;
        }
    }
}

/// <summary>Peak-normalised to about -3 dBFS and faded out over the last fifth of a second.</summary>
internal static class Level
{
    public static float[] Normalised(double[] samples, int rate)
    {
        var peak = samples.Max(Math.Abs);
        var gain = peak > 0 ? 0.7 / peak : 0;
        var fade = rate / 5;
        var levelled = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            levelled[i] = (float)(samples[i] * gain * Math.Min(1.0, (samples.Length - i) / (double)fade));
        }
        return levelled;
    }
}
