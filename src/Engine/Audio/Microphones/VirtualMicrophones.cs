/*
 * Turns a device name into a source of samples that stands in for a real microphone. Handles tells
 * whether a name belongs here; Open then chooses by prefix between constant zero, a sine and a
 * sound file, and gives GeneratedStream a function from sample index to value. A sound file is
 * loaded, mixed to one channel and brought to the recording's rate inside Open, so an unreadable
 * file surfaces there as a MicrophoneException. The class keeps no state between calls.
 */
using System.Globalization;

namespace Trailbook.Engine.Audio.Microphones;

/// <summary>
/// Recording devices for machines without a microphone: "tone" or "tone:Hz" (a sine at half
/// volume, 440 Hz unless given), "wav:path" (the file's sound once, mixed to mono, then silence),
/// "silence", and "denied" (a microphone the user did not allow: it opens and delivers silence).
/// </summary>
public sealed class VirtualMicrophones : IMicrophoneBackend
{
    public const string Silence = "silence";
    public const string Denied = "denied";
    public const float ToneAmplitude = 0.5f;
    private const string TonePrefix = "tone";
    private const string WavPrefix = "wav:";

    /// <summary>The longest file a "wav:" device plays: it is resampled whole to the recording's rate.</summary>
    private const int MaxFileSeconds = 300;
    private const double DefaultToneHz = 440;

    public IReadOnlyList<string> Devices => [];

    /// <summary>
    /// The colon is part of the test, so "toner" is not claimed. "tone:" with nothing after it is
    /// claimed here and refused only when Open parses the frequency.
    /// </summary>
    public bool Handles(string device) =>
        device is Silence or Denied or TonePrefix
        || device.StartsWith(TonePrefix + ":", StringComparison.Ordinal)
        || device.StartsWith(WavPrefix, StringComparison.Ordinal);

    public IMicrophoneStream Open(string device, int frequency)
    {
        if (device is Silence or Denied)
        {
            return new GeneratedStream(frequency, _ => 0, refused: device == Denied);
        }
        if (device.StartsWith(WavPrefix, StringComparison.Ordinal))
        {
            return FromFile(device[WavPrefix.Length..], frequency);
        }
        // Expects a name Handles accepts, since whatever is left by now is read as a tone:
        // "tone:880" leaves "880".
        var hz = device == TonePrefix ? DefaultToneHz : ToneHz(device[(TonePrefix.Length + 1)..]);
        // Radians per sample: 440 Hz at 44100 Hz gives about 0.0627. The phase is this times the
        // index, not a running sum, so rounding does not build up.
        var step = 2 * Math.PI * hz / frequency;
        return new GeneratedStream(frequency, i => ToneAmplitude * (float)Math.Sin(step * i), refused: false);
    }

    /// <summary>
    /// The invariant culture reads "440.5" alike on each machine. NaN fails the comparison with
    /// zero, and infinity needs the separate test.
    /// </summary>
    private static double ToneHz(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz) && hz > 0 && double.IsFinite(hz)
            ? hz
            : throw new MicrophoneException($"'{text}' is not a tone frequency in Hz");

    private static GeneratedStream FromFile(string path, int frequency)
    {
        AudioClip clip;
        try
        {
            clip = AudioFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            throw new MicrophoneException($"the sound file '{path}' could not be read: {e.Message}");
        }
        // Tested before the mix and the resampling allocate their arrays.
        if (clip.Length > MaxFileSeconds)
        {
            throw new MicrophoneException($"the sound file '{path}' lasts {clip.Length:0} s, longer than the {MaxFileSeconds} s a sound file may stand in for a microphone");
        }
        var mono = Resample(Mono(clip), clip.Frequency, frequency);
        return new GeneratedStream(frequency, i => i < mono.Length ? mono[i] : 0, refused: false);
    }

    /// <summary>
    /// Averages the channels of each frame instead of adding them, so the mix cannot exceed the
    /// loudest channel: 0.8 and 0.4 give 0.6.
    /// </summary>
    private static float[] Mono(AudioClip clip)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (var f = 0; f < mono.Length; f++)
        {
            var sum = 0f;
            for (var c = 0; c < clip.Channels; c++)
            {
                sum += all[f * clip.Channels + c];
            }
            mono[f] = sum / clip.Channels;
        }
        return mono;
    }

    private static float[] Resample(float[] samples, int from, int to)
    {
        if (from == to || samples.Length == 0)
        {
            return samples;
        }
        // The product needs a long: 14,400,000 samples times 48000 is far beyond an int.
        var result = new float[(int)((long)samples.Length * to / from)];
        for (var i = 0; i < result.Length; i++)
        {
            var at = (double)i * from / to;
            var j = (int)at;
            // The last sample has no successor and is held: 4 samples taken from 24000 to 48000 Hz
            // become 8, and the eighth, at position 3.5, blends sample 3 with itself.
            var next = Math.Min(j + 1, samples.Length - 1);
            result[i] = (float)(samples[j] + (samples[next] - samples[j]) * (at - j));
        }
        return result;
    }
}
