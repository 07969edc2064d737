using System.Diagnostics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Finds and follows the targets of the loaded databases in camera frames and reports a status and pose per target.
/// <see cref="Submit"/> hands a frame to a worker thread and returns at once, <see cref="TryTakeResults"/> picks up the
/// newest results: the caller's thread never waits. <see cref="Process"/> does the same work synchronously.
/// Poses use OpenCV's camera frame (x right, y down, z forward); see <see cref="TargetResult"/> for the y-up form.
/// A page that leaves the view stays extended tracked while the frames carry the device's odometry
/// (<see cref="CameraFrame.WorldFromCamera"/>); without odometry it drops to no pose.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    private readonly object _sync = new();
    private readonly TrackerOptions _options;
    private readonly List<TargetDatabase> _databases = [];
    private readonly List<ImageTarget> _targets = [];
    private readonly Dictionary<int, TargetState> _states = [];
    // Made with the first targets or frame: until then the tracker holds no OpenCV object, and an app whose camera has
    // not opened yet (its menu) does not load OpenCV at all.
    private TargetDetector? _detector;
    private TemplateRefiner? _refiner;
    private readonly PageIdentity _identity = new();
    private readonly GreyPool _greys = new();
    private readonly FramePyramid _pyramid = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _worker;
    private CameraFrame? _pending;
    private TrackingResults? _latest;
    private long _frameIndex;
    private volatile bool _running = true;
    private volatile bool _resetDue;
    private volatile ImageTarget[] _loaded = [];
    private volatile bool _disposed;

    public ImageTracker(TrackerOptions? options = null)
    {
        _options = options ?? new TrackerOptions();
    }

    /// <summary>An error the worker thread met on its last frame, for the caller to log; null once a frame succeeds.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>How long the worker took over the last frame it processed.</summary>
    public TimeSpan LastFrameTime { get; private set; }

    public bool IsRunning => _running;

    /// <summary>The loaded targets, read without waiting for a frame in progress.</summary>
    public IReadOnlyList<ImageTarget> Targets => _loaded;

    /// <summary>Adds a database's targets; their names must not clash with targets already loaded.</summary>
    /// <exception cref="ArgumentException">a name clashes, or the targets would be too many to index with those loaded</exception>
    public void Load(TargetDatabase database)
    {
        lock (_sync)
        {
            var clash = database.Targets.FirstOrDefault(t => _targets.Exists(o => o.Name == t.Name));
            if (clash is not null)
            {
                throw new ArgumentException($"target '{clash.Name}' of database '{database.Name}' is already loaded");
            }
            _databases.Add(database);
            try
            {
                // The new targets come after the loaded ones, whose indices stay: pages being followed go on being
                // followed (a book's later pairs arriving made the first page's content blink out and back).
                Rebuild(keepStates: true);
            }
            catch (ArgumentException)
            {
                // Too many features to index together: the tracker goes on with the databases it had.
                _databases.Remove(database);
                Rebuild();
                throw;
            }
        }
    }

    /// <summary>Removes a database's targets; the database itself stays with its owner.</summary>
    public void Unload(TargetDatabase database)
    {
        lock (_sync)
        {
            if (_databases.Remove(database))
            {
                Rebuild();
            }
        }
    }

    /// <summary>Resumes tracking after <see cref="Stop"/>; never waits for a frame in progress.</summary>
    public void Start() => _running = true;

    /// <summary>
    /// Stops tracking: every target drops to no pose and frames are ignored until <see cref="Start"/>. Never waits for a
    /// frame in progress (a first detection takes long, and the caller is the main thread): the states are dropped
    /// before the next frame is worked on.
    /// </summary>
    public void Stop()
    {
        _resetDue = true;
        _running = false;
    }

    /// <summary>
    /// Called with each submitted frame once the tracker no longer reads it (processed, or replaced while it waited),
    /// on the thread that let it go: the moment its pixel buffer may be used again.
    /// </summary>
    public Action<CameraFrame>? FrameDone { get; set; }

    /// <summary>Queues a frame for the worker thread; a frame still waiting is replaced, as only the newest matters.</summary>
    public void Submit(CameraFrame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        frame.Validate();
        if (_worker is null)
        {
            lock (_sync)
            {
                _worker ??= StartWorker();
            }
        }
        if (Interlocked.Exchange(ref _pending, frame) is { } replaced)
        {
            FrameDone?.Invoke(replaced);
        }
        _wake.Set();
    }

    /// <summary>The results of the newest frame processed since the last call, if any.</summary>
    public bool TryTakeResults(out TrackingResults results)
    {
        var latest = Interlocked.Exchange(ref _latest, null);
        results = latest ?? TrackingResults.Empty(TimeSpan.Zero);
        return latest is not null;
    }

    /// <summary>Runs detection and tracking on one frame on the calling thread.</summary>
    public TrackingResults Process(CameraFrame frame)
    {
        frame.Validate();
        lock (_sync)
        {
            if (_resetDue)
            {
                _resetDue = false;
                Reset();
            }
            if (!_running)
            {
                return TrackingResults.Empty(frame.Timestamp);
            }
            using var pixels = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Pixels);
            var grey = new Keyframe(_greys.Rent(frame.Width, frame.Height), _greys);
            TrackingResults results;
            try
            {
                Cv2.CvtColor(pixels, grey.Grey, frame.Format == FramePixelFormat.Bgr24 ? ColorConversionCodes.BGR2GRAY : ColorConversionCodes.RGB2GRAY);
                _pyramid.Start(grey.Grey);
                var step = new FrameStep(frame, grey, _pyramid, _targets, _states, _options, Detector, Refiner, _identity);
                results = step.Run(_frameIndex);
            }
            finally
            {
                grey.Release();
            }
            _frameIndex++;
            return results;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _wake.Set();
        _worker?.Join();
        lock (_sync)
        {
            Reset();
            _refiner?.Clear();
            _detector?.Dispose();
            _refiner?.Dispose();
            _pyramid.Dispose();
            _greys.Dispose();
        }
        _wake.Dispose();
    }

    private TargetDetector Detector => _detector ??= new();

    private TemplateRefiner Refiner => _refiner ??= new();

    private Thread StartWorker()
    {
        var thread = new Thread(Work) { IsBackground = true, Name = "Trailbook image tracker" };
        thread.Start();
        return thread;
    }

    private void Work()
    {
        while (!_disposed)
        {
            _wake.WaitOne();
            var frame = Interlocked.Exchange(ref _pending, null);
            if (frame is null || _disposed)
            {
                continue;
            }
            try
            {
                var started = Stopwatch.GetTimestamp();
                Volatile.Write(ref _latest, Process(frame));
                LastFrameTime = Stopwatch.GetElapsedTime(started);
                LastError = null;
            }
            catch (Exception e)
            {
                // One bad frame must not end tracking for good, nor take the app down from a background thread.
                LastError = e;
            }
            finally
            {
                FrameDone?.Invoke(frame);
            }
        }
    }

    private void Rebuild(bool keepStates = false)
    {
        if (!keepStates)
        {
            Reset();
        }
        _targets.Clear();
        _targets.AddRange(_databases.SelectMany(d => d.Targets));
        _loaded = _targets.ToArray();
        Detector.SetTargets(_targets);
        _refiner?.Clear();
        _identity.Clear();
    }

    private void Reset()
    {
        foreach (var state in _states.Values)
        {
            state.Followed?.Dispose();
        }
        _states.Clear();
    }
}
