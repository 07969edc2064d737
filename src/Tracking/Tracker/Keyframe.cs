using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>A grey frame that followed points are matched against, shared by the targets that took their points from it.</summary>
internal sealed class Keyframe
{
    private int _users;

    public Keyframe(Mat grey)
    {
        Grey = grey;
    }

    public Mat Grey { get; }

    public void Acquire() => _users++;

    /// <summary>Frees a keyframe that no target took up.</summary>
    public void DisposeIfUnused()
    {
        if (_users == 0)
        {
            Grey.Dispose();
        }
    }

    public void Release()
    {
        if (--_users == 0)
        {
            Grey.Dispose();
        }
    }
}
