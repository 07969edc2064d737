using System.Diagnostics;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Runtime;

/// <summary>
/// The real AR backend: a worker thread takes frames from the camera source at its frame rate and
/// hands them to the image tracker, which works on its own thread. The main thread only picks up
/// the newest results and the newest image, so slow detection never stalls drawing. The virtual
/// desk is rebuilt with the pages of the loaded databases.
/// </summary>
public sealed class CameraTrackingBackend : ITrackingBackend
{
    private readonly object _sourceLock = new();
    private readonly CameraChoice _choice;
    private readonly ImageTracker _tracker = new();
    private readonly List<TargetDatabase> _databases = new();
    private readonly Thread _worker;
    private readonly Texture2D _texture = new(16, 16, TextureFormat.RGB24) { Name = "camera image" };
    private ICameraSource? _source;
    private CameraFrame? _latestFrame;
    private CameraFrame? _shownFrame;
    private Color32[] _pixels = [];
    private IReadOnlyList<TargetObservation> _observations = [];
    private volatile bool _cameraOn;
    private volatile bool _disposed;
    private string? _problem;

    public CameraTrackingBackend(CameraChoice choice, double framesPerSecond = 30)
    {
        _choice = choice;
        FramesPerSecond = framesPerSecond;
        OpenSource([]);
        _worker = new Thread(Pump) { IsBackground = true, Name = "camera" };
        _worker.Start();
    }

    public double FramesPerSecond { get; }

    public bool IsReady => _source is not null;

    public string? Problem => _problem;

    /// <summary>The tracker's time over its last camera frame.</summary>
    public TimeSpan TrackingTime => _tracker.LastFrameTime;

    public Texture? CameraTexture => _shownFrame is null ? null : _texture;

    public CameraImageInfo ImageInfo
    {
        get
        {
            lock (_sourceLock)
            {
                var source = _source;
                return source is null
                    ? new CameraImageInfo(1280, 720, 1108, 1108, 640, 360)
                    : new CameraImageInfo(source.Width, source.Height, (float)source.Intrinsics.Fx, (float)source.Intrinsics.Fy, (float)source.Intrinsics.Cx, (float)source.Intrinsics.Cy);
            }
        }
    }

    /// <summary>Runs code against the virtual desk under the source lock (moves, turns, paint); false for a real camera.</summary>
    public bool WithVirtualCamera(Action<VirtualCameraSource> action)
    {
        lock (_sourceLock)
        {
            if (_source is not VirtualCameraSource desk)
            {
                return false;
            }
            action(desk);
            return true;
        }
    }

    public void StartCamera() => _cameraOn = true;

    public void StopCamera() => _cameraOn = false;

    public void StartTracker() => _tracker.Start();

    public void StopTracker() => _tracker.Stop();

    public IReadOnlyList<ImageTargetInfo> LoadDatabase(string xmlPath, string datPath)
    {
        var database = TargetDatabase.Load(xmlPath, datPath);
        try
        {
            _tracker.Load(database);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        _databases.Add(database);
        if (_choice.Kind == CameraKind.Virtual)
        {
            OpenSource(_tracker.Targets);
        }
        return database.Targets.Select(t => new ImageTargetInfo(t.Name, new System.Numerics.Vector2(t.WidthMetres, t.HeightMetres))).ToList();
    }

    public void UnloadAllDatabases()
    {
        foreach (var database in _databases)
        {
            _tracker.Unload(database);
            database.Dispose();
        }
        _databases.Clear();
        if (_choice.Kind == CameraKind.Virtual)
        {
            OpenSource([]);
        }
    }

    public IReadOnlyList<TargetObservation> Poll()
    {
        if (_tracker.TryTakeResults(out var results))
        {
            _observations = results.Targets
                .Where(t => t.Status != TrackableStatus.NoPose)
                .Select(t => new TargetObservation(t.Name, t.Status, t.CameraFromTargetYUp.ToMatrix()))
                .ToList();
        }
        ShowLatestFrame();
        return _cameraOn ? _observations : [];
    }

    public bool SetFocusMode(FocusMode mode) => mode is FocusMode.Normal or FocusMode.ContinuousAuto;

    private void OpenSource(IReadOnlyList<ImageTarget> targets)
    {
        ICameraSource? opened = null;
        string? problem = null;
        try
        {
            opened = _choice.Kind switch
            {
                CameraKind.Virtual => VirtualDesk(targets),
                CameraKind.Webcam => VideoCaptureSource.OpenCamera(_choice.WebcamIndex),
                _ => VideoCaptureSource.OpenFile(_choice.FilePath!, loop: true),
            };
        }
        catch (CameraSourceException e)
        {
            problem = e.Message;
        }
        lock (_sourceLock)
        {
            var previous = _source;
            var pose = (previous as VirtualCameraSource)?.Device;
            if (pose is not null && opened is VirtualCameraSource desk)
            {
                desk.Device.Set(pose.Position, pose.Orientation);
            }
            _source = opened;
            _problem = problem;
            previous?.Dispose();
        }
    }

    /// <summary>The desk with every loaded page printed on it.</summary>
    private static VirtualCameraSource VirtualDesk(IReadOnlyList<ImageTarget> targets) =>
        new(DeskLayout.Grid(targets.Select(t => (t.Name, t.Image, t.WidthMetres))));

    private void Pump()
    {
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (!_disposed)
        {
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            next = clock.Elapsed + TimeSpan.FromSeconds(1 / FramesPerSecond);
            if (!_cameraOn)
            {
                continue;
            }
            CameraFrame? frame = null;
            lock (_sourceLock)
            {
                try
                {
                    if (_source is not null && !_source.TryGetFrame(out frame))
                    {
                        frame = null;
                    }
                }
                catch (CameraSourceException e)
                {
                    _problem = e.Message;
                }
            }
            if (frame is null)
            {
                continue;
            }
            Volatile.Write(ref _latestFrame, frame);
            _tracker.Submit(frame);
        }
    }

    /// <summary>Copies the newest camera image into the background texture, rows flipped to bottom-up.</summary>
    private void ShowLatestFrame()
    {
        var frame = Volatile.Read(ref _latestFrame);
        if (frame is null || ReferenceEquals(frame, _shownFrame))
        {
            return;
        }
        _shownFrame = frame;
        if (_texture.Width != frame.Width || _texture.Height != frame.Height)
        {
            _texture.Reinitialize(frame.Width, frame.Height, TextureFormat.RGB24);
        }
        if (_pixels.Length != frame.Width * frame.Height)
        {
            _pixels = new Color32[frame.Width * frame.Height];
        }
        var pixels = _pixels;
        var bgr = frame.Format == FramePixelFormat.Bgr24;
        for (var y = 0; y < frame.Height; y++)
        {
            var source = (frame.Height - 1 - y) * frame.Stride;
            var target = y * frame.Width;
            for (var x = 0; x < frame.Width; x++, source += 3)
            {
                var a = frame.Pixels[source];
                var b = frame.Pixels[source + 1];
                var c = frame.Pixels[source + 2];
                pixels[target + x] = bgr ? new Color32(c, b, a, 255) : new Color32(a, b, c, 255);
            }
        }
        _texture.SetPixels32(pixels);
        _texture.Apply();
    }

    public void Dispose()
    {
        _disposed = true;
        _worker.Join(TimeSpan.FromSeconds(2));
        _tracker.Dispose();
        lock (_sourceLock)
        {
            _source?.Dispose();
            _source = null;
        }
        foreach (var database in _databases)
        {
            database.Dispose();
        }
    }
}
