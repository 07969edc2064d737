/*
 * Darkens a rendered frame with a fixed gain image, then adds noise that varies from frame to
 * frame. The constructor computes the gain once and saves one generator state per noise frame;
 * Apply picks a state at random and refills the single noise image from it. Frames must have the
 * constructor's size and three 8-bit channels. Apply overwrites the shared noise image, so calls
 * must not overlap.
 */
using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>What the phone's optics and sensor add to the ideal image: vignette and uneven light, then noise.</summary>
internal sealed class SensorEffects : IDisposable
{
    private const int NoiseFrames = 6;
    /// <summary>
    /// Unsigned bytes cannot hold negative noise, so it is stored raised by this much: a deviation
    /// of -3 is kept as 5, and Apply takes the 8 off again.
    /// </summary>
    private const double NoiseOffset = 8;
    private const double NoiseSigma = 2.0;

    private readonly Mat _gain;
    // Each noise frame is remade from its generator state when drawn: 2.8 MB held instead of 17 MB, the same pixels.
    private readonly ulong[] _noiseStates = new ulong[NoiseFrames];
    private readonly Mat _noise;
    private readonly Random _random;

    public SensorEffects(int width, int height, int seed)
    {
        _random = new Random(seed);
        var gain = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = (x - width / 2.0) / (width / 2.0);
                var dy = (y - height / 2.0) / (height / 2.0);
                var vignette = 1 - 0.11 * (dx * dx + dy * dy);
                var light = 0.9 + 0.06 * (x / (double)width) + 0.04 * (1 - y / (double)height);
                // The cast truncates: the centre gets 255 * 1 * 0.95, stored as 242, and the
                // top-left corner 255 * 0.78 * 0.94, stored as 186.
                var value = (byte)Math.Clamp(255 * vignette * light, 0, 255);
                var i = (y * width + x) * 3;
                gain[i] = gain[i + 1] = gain[i + 2] = value;
            }
        }
        using (var wrapped = Mat.FromPixelData(height, width, MatType.CV_8UC3, gain))
        {
            _gain = wrapped.Clone();
        }
        var rng = new RNG((ulong)seed * 7919 + 17);
        _noise = new Mat(height, width, MatType.CV_8UC3);
        for (var i = 0; i < NoiseFrames; i++)
        {
            // Saved before the fill, which advances the generator, so that a refill from this
            // state gives the same frame.
            _noiseStates[i] = rng.State;
            FillNoise(ref rng);
        }
    }

    public void Apply(Mat frame)
    {
        Cv2.Multiply(frame, _gain, frame, 1 / 255.0);
        var rng = new RNG(_noiseStates[_random.Next(NoiseFrames)]);
        FillNoise(ref rng);
        Cv2.AddWeighted(frame, 1, _noise, 1, -NoiseOffset, frame);
    }

    private void FillNoise(ref RNG rng) =>
        rng.Fill(_noise, DistributionType.Normal, Scalar.All(NoiseOffset), Scalar.All(NoiseSigma), true);

    public void Dispose()
    {
        _gain.Dispose();
        _noise.Dispose();
    }
}
