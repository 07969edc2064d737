using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// Light on the desk that the page's printed image does not have: a brightness ramp across the view (a window to one
/// side, the page half in shadow), an exposure gain that clips the highlights, and haze that flattens contrast under a
/// bright veil. Applied to the ideal image before the sensor adds its noise, so a hazy page is also a noisy one.
/// </summary>
public sealed record SceneLight
{
    /// <summary>Brightness factor at the left edge of the view; the ramp runs linearly to <see cref="RightGain"/>.</summary>
    public double LeftGain { get; init; } = 1;

    public double RightGain { get; init; } = 1;

    /// <summary>Share of the scene's own contrast that survives the haze (1 = clear air).</summary>
    public double Contrast { get; init; } = 1;

    /// <summary>Grey level of the veil the haze lays over the scene, weighted by the contrast lost.</summary>
    public double Veil { get; init; } = 200;

    public void Apply(Mat frame, Mat ramp)
    {
        if (LeftGain != 1 || RightGain != 1)
        {
            Cv2.Multiply(frame, ramp, frame, 1 / 255.0 * Math.Max(LeftGain, RightGain));
        }
        if (Contrast < 1)
        {
            frame.ConvertTo(frame, MatType.CV_8UC3, Contrast, (1 - Contrast) * Veil);
        }
    }

    /// <summary>The brightness ramp as an image of the frame's size, 255 where the gain is highest.</summary>
    public Mat Ramp(int width, int height)
    {
        var top = Math.Max(LeftGain, RightGain);
        var values = new byte[width * 3];
        for (var x = 0; x < width; x++)
        {
            var gain = LeftGain + (RightGain - LeftGain) * x / Math.Max(1, width - 1);
            values[3 * x] = values[3 * x + 1] = values[3 * x + 2] = (byte)Math.Clamp(Math.Round(255 * gain / top), 0, 255);
        }
        using var row = Mat.FromPixelData(1, width, MatType.CV_8UC3, values);
        var ramp = new Mat();
        Cv2.Repeat(row, height, 1, ramp);
        return ramp;
    }
}
