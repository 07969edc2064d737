using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Video;

/// <summary>
/// Opens a clip and decodes it on a worker thread a few frames ahead of the picture, reusing the
/// frame buffers the main thread hands back. The main thread never waits: it takes what is ready.
/// </summary>
internal sealed class VideoFrameQueue : IDisposable
{
    private const int Capacity = 3;

    private readonly object _gate = new();
    private readonly Queue<DecodedFrame> _ready = new();
    private readonly Stack<Color32[]> _free = new();
    private readonly Func<IVideoDecoder> _open;
    private readonly Thread _thread;
    private IVideoDecoder? _decoder;
    private int _generation;
    private int _nextIndex;
    private bool _rewind;
    private bool _ended;
    private bool _stopping;
    private volatile bool _isOpen;
    private volatile string? _error;

    public VideoFrameQueue(Func<IVideoDecoder> open, string name)
    {
        _open = open;
        _thread = new Thread(Run) { IsBackground = true, Name = $"video {name}" };
        _thread.Start();
    }

    /// <summary>Set once the decoder opened and its first frame is ready (or the clip is empty).</summary>
    public bool IsOpen => _isOpen;

    /// <summary>Why the clip could not be opened or read; set once, by the worker.</summary>
    public string? Error => _error;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FramesPerSecond { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// The ready frame nearest to <paramref name="seconds"/> (a frame is due half a frame before its
    /// time), or the newest one when the decoder fell behind; older due frames go back to the pool.
    /// Give the frame's buffer back with <see cref="Return"/> when it is no longer shown.
    /// </summary>
    public DecodedFrame? TakeDue(double seconds)
    {
        lock (_gate)
        {
            DecodedFrame? due = null;
            while (_ready.TryPeek(out var head) && (head.Index - 0.5) / FramesPerSecond <= seconds + 1e-6)
            {
                if (due is { } older)
                {
                    _free.Push(older.Pixels);
                }
                due = _ready.Dequeue();
            }
            if (due is not null)
            {
                Monitor.PulseAll(_gate);
            }
            return due;
        }
    }

    /// <summary>Every frame the file gave has been taken (files may hold fewer frames than they announce).</summary>
    public bool IsExhausted
    {
        get
        {
            lock (_gate)
            {
                return _ended && _ready.Count == 0;
            }
        }
    }

    public void Return(Color32[] pixels)
    {
        lock (_gate)
        {
            if (pixels.Length == Width * Height)
            {
                _free.Push(pixels);
            }
        }
    }

    /// <summary>Drops what is queued and decodes again from the first frame.</summary>
    public void Rewind()
    {
        lock (_gate)
        {
            _generation++;
            while (_ready.TryDequeue(out var frame))
            {
                _free.Push(frame.Pixels);
            }
            _rewind = true;
            _ended = false;
            _nextIndex = 0;
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        if (!Open())
        {
            return;
        }
        while (true)
        {
            Color32[] buffer;
            int generation;
            bool rewind;
            lock (_gate)
            {
                while (!_stopping && (_ended || _ready.Count >= Capacity) && !_rewind)
                {
                    Monitor.Wait(_gate);
                }
                if (_stopping)
                {
                    return;
                }
                rewind = _rewind;
                _rewind = false;
                generation = _generation;
                buffer = _free.Count > 0 ? _free.Pop() : new Color32[Width * Height];
            }
            if (!Decode(buffer, rewind, out var decoded))
            {
                return;
            }
            lock (_gate)
            {
                if (generation != _generation)
                {
                    _free.Push(buffer);
                }
                else if (!decoded && _nextIndex == 0)
                {
                    _error = "no frame of the video could be decoded";
                    return;
                }
                else if (!decoded)
                {
                    _free.Push(buffer);
                    _ended = true;
                }
                else
                {
                    _ready.Enqueue(new DecodedFrame(_nextIndex++, buffer));
                }
                _isOpen = true;
            }
        }
    }

    private bool Open()
    {
        try
        {
            var decoder = _open();
            // A file's own header sets the buffer size; anything past a 4K picture is refused before allocating.
            if (decoder.Width <= 0 || decoder.Height <= 0 || decoder.FramesPerSecond <= 0 || (long)decoder.Width * decoder.Height > VideoLimits.MaxFramePixels)
            {
                decoder.Dispose();
                throw new VideoDecodeException($"the video reports a size of {decoder.Width}x{decoder.Height} at {decoder.FramesPerSecond} frames a second");
            }
            lock (_gate)
            {
                _decoder = decoder;
                Width = decoder.Width;
                Height = decoder.Height;
                FramesPerSecond = decoder.FramesPerSecond;
                FrameCount = Math.Max(0, decoder.FrameCount);
                if (_stopping)
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is VideoDecodeException or IOException or UnauthorizedAccessException)
        {
            _error = e.Message;
            return false;
        }
    }

    private bool Decode(Color32[] buffer, bool rewind, out bool decoded)
    {
        try
        {
            if (rewind)
            {
                _decoder!.Rewind();
            }
            decoded = _decoder!.ReadFrame(buffer);
            return true;
        }
        catch (Exception e) when (e is VideoDecodeException or IOException)
        {
            _error = e.Message;
            decoded = false;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _decoder?.Dispose();
    }
}
