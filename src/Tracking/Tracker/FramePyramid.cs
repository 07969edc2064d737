using OpenCvSharp;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// The halved levels of the frame being worked on, each made when first asked for and shared by every target in the
/// frame; the level images are kept and written over frame after frame.
/// </summary>
internal sealed class FramePyramid : IDisposable
{
    private readonly List<Mat> _levels = [];
    private Mat? _grey;
    private int _made;

    /// <summary>Level 0, the frame itself.</summary>
    public Mat Grey => _grey ?? throw new InvalidOperationException("no frame started");

    public void Start(Mat grey)
    {
        _grey = grey;
        _made = 0;
    }

    /// <summary>The frame halved <paramref name="level"/> times: its pixel i sits over the frame's pixel 2^level * i.</summary>
    public Mat Level(int level)
    {
        for (; _made < level; _made++)
        {
            if (_levels.Count == _made)
            {
                _levels.Add(new Mat());
            }
            Cv2.PyrDown(_made == 0 ? Grey : _levels[_made - 1], _levels[_made]);
        }
        return level == 0 ? Grey : _levels[level - 1];
    }

    public void Dispose()
    {
        foreach (var level in _levels)
        {
            level.Dispose();
        }
        _levels.Clear();
    }
}
