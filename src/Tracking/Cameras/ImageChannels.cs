/*
 * Converts OpenCV images to three-channel BGR or one-channel grey through one shared routine that
 * picks the conversion by channel count; the result is a new Mat for the caller to dispose.
 */
using OpenCvSharp;

namespace Trailbook.Tracking.Cameras;

/// <summary>Brings 8-bit images of one, three or four channels to the layouts the tracking code works in.</summary>
public static class ImageChannels
{
    public static Mat ToBgr(Mat image) => Convert(image, 3, ColorConversionCodes.GRAY2BGR, ColorConversionCodes.BGRA2BGR);

    public static Mat ToGrey(Mat image) => Convert(image, 1, ColorConversionCodes.BGR2GRAY, ColorConversionCodes.BGRA2GRAY);

    /// <summary>
    /// With channels at 3, a one-channel image takes fromOther, a four-channel one fromFour, and a
    /// three-channel one is copied, so the result never shares the input's pixels.
    /// </summary>
    private static Mat Convert(Mat image, int channels, ColorConversionCodes fromOther, ColorConversionCodes fromFour)
    {
        var converted = new Mat();
        var have = image.Channels();
        if (have == channels)
        {
            image.CopyTo(converted);
        }
        else if (have is 1 or 3)
        {
            Cv2.CvtColor(image, converted, fromOther);
        }
        else if (have == 4)
        {
            Cv2.CvtColor(image, converted, fromFour);
        }
        else
        {
            converted.Dispose();
            throw new ArgumentException($"images need 1, 3 or 4 channels, not {have}");
        }
        return converted;
    }
}
