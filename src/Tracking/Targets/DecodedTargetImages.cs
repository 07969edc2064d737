using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// The decoded images of the few targets in play, for one thread's use: a page being followed is confirmed again and
/// again, and decoding its image each time would cost more than keeping it, while keeping every page's would cost the
/// memory the database saves by not holding them. The image used longest ago goes first, disposed; an image stays
/// valid until <see cref="Capacity"/> other targets have been asked for since.
/// </summary>
internal sealed class DecodedTargetImages : IDisposable
{
    private readonly Dictionary<ImageTarget, LinkedListNode<(ImageTarget Target, Mat Image)>> _byTarget = [];
    private readonly LinkedList<(ImageTarget Target, Mat Image)> _recent = new();

    public DecodedTargetImages(int capacity) => Capacity = capacity;

    public int Capacity { get; }

    public Mat Of(ImageTarget target)
    {
        if (_byTarget.TryGetValue(target, out var node))
        {
            _recent.Remove(node);
            _recent.AddFirst(node);
            return node.Value.Image;
        }
        var image = target.DecodeImage();
        _byTarget[target] = _recent.AddFirst((target, image));
        if (_recent.Count > Capacity)
        {
            var oldest = _recent.Last!;
            _recent.RemoveLast();
            _byTarget.Remove(oldest.Value.Target);
            oldest.Value.Image.Dispose();
        }
        return image;
    }

    public void Clear()
    {
        foreach (var (_, image) in _recent)
        {
            image.Dispose();
        }
        _recent.Clear();
        _byTarget.Clear();
    }

    public void Dispose() => Clear();
}
