using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Grey frame images kept for reuse, so that converting a camera frame allocates nothing once the pool has warmed up.
/// Used under the tracker's lock only.
/// </summary>
internal sealed class GreyPool : IDisposable
{
    // A few spare images: the frame in work and keyframes come and go; twenty targets may hold twenty of them.
    private const int Kept = 4;

    private readonly Stack<Mat> _free = new();

    public Mat Rent(int width, int height)
    {
        while (_free.TryPop(out var grey))
        {
            if (grey.Width == width && grey.Height == height)
            {
                return grey;
            }
            grey.Dispose();
        }
        return new Mat(height, width, MatType.CV_8UC1);
    }

    public void Return(Mat grey)
    {
        if (_free.Count < Kept)
        {
            _free.Push(grey);
        }
        else
        {
            grey.Dispose();
        }
    }

    public void Dispose()
    {
        while (_free.TryPop(out var grey))
        {
            grey.Dispose();
        }
    }
}
