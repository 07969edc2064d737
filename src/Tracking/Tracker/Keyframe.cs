using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// A frame's grey image, held by the frame while it is worked on and by the targets that took their points from it;
/// once none holds it, it goes back to the pool for a later frame to be converted into.
/// </summary>
internal sealed class Keyframe
{
    private readonly GreyPool _pool;
    private int _users = 1;

    /// <summary>Held once, by the frame it comes from.</summary>
    public Keyframe(Mat grey, GreyPool pool)
    {
        Grey = grey;
        _pool = pool;
    }

    public Mat Grey { get; }

    public void Acquire() => _users++;

    public void Release()
    {
        if (--_users == 0)
        {
            _pool.Return(Grey);
        }
    }
}
