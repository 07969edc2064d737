using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Cameras;

namespace Trailbook.Tracking.Runtime;

/// <summary>
/// The last few camera images, converted for upload on the camera's thread, so that the main
/// thread can show exactly the frame the tracker's newest poses were measured on. Buffers of
/// images that are taken over or dropped come back for reuse.
/// </summary>
public sealed class CameraImageQueue
{
    private readonly object _lock = new();
    private readonly LinkedList<ConvertedImage> _ready = new();
    private readonly BufferPool<Color32> _spare;
    private readonly int _capacity;

    public CameraImageQueue(int capacity = 6)
    {
        _capacity = capacity;
        // Every queued image, the one on screen and the one being converted.
        _spare = new BufferPool<Color32>(capacity + 2);
    }

    /// <summary>Converts a frame into a spare buffer and queues it; the oldest image drops out when the queue is full.</summary>
    public void Add(CameraFrame frame)
    {
        var pixels = _spare.Rent(frame.Width * frame.Height);
        Convert(frame, pixels);
        lock (_lock)
        {
            _ready.AddLast(new ConvertedImage(pixels, frame.Width, frame.Height, frame.Timestamp));
            while (_ready.Count > _capacity)
            {
                _spare.Return(_ready.First!.Value.Pixels);
                _ready.RemoveFirst();
            }
        }
    }

    /// <summary>
    /// The image of the frame taken at <paramref name="timestamp"/>, or with none given the newest; it and every older
    /// image leave the queue. Null when that frame is not queued (passed over, or dropped), and the queue stays as it was.
    /// </summary>
    public ConvertedImage? Take(TimeSpan? timestamp)
    {
        lock (_lock)
        {
            var node = timestamp is { } wanted ? Find(wanted) : _ready.Last;
            if (node is null)
            {
                return null;
            }
            while (_ready.First != node)
            {
                _spare.Return(_ready.First!.Value.Pixels);
                _ready.RemoveFirst();
            }
            _ready.RemoveFirst();
            return node.Value;
        }
    }

    private LinkedListNode<ConvertedImage>? Find(TimeSpan timestamp)
    {
        for (var n = _ready.First; n is not null; n = n.Next)
        {
            if (n.Value.Timestamp == timestamp)
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>Gives a buffer back once its pixels have been shown.</summary>
    public void Return(Color32[] pixels) => _spare.Return(pixels);

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _ready.Count;
            }
        }
    }

    /// <summary>Rows flipped to bottom-up, channels to RGBA.</summary>
    private static void Convert(CameraFrame frame, Color32[] pixels)
    {
        var bgr = frame.Format == FramePixelFormat.Bgr24;
        var data = frame.Pixels;
        for (var y = 0; y < frame.Height; y++)
        {
            var source = (frame.Height - 1 - y) * frame.Stride;
            var target = y * frame.Width;
            for (var x = 0; x < frame.Width; x++, source += 3)
            {
                var a = data[source];
                var b = data[source + 1];
                var c = data[source + 2];
                pixels[target + x] = bgr ? new Color32(c, b, a, 255) : new Color32(a, b, c, 255);
            }
        }
    }
}
