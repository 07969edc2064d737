using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.Runtime;

/// <summary>
/// The real AR backend: a worker thread takes frames from the camera source at its frame rate and
/// hands them to the image tracker, which works on its own thread; the same worker converts each
/// image for upload. The main thread only picks up the newest results and shows the image they
/// were measured on, so the background and the content's pose always come from one frame and slow
/// detection never stalls drawing. The virtual desk is rebuilt with the pages of the loaded databases.
/// </summary>
public sealed class CameraTrackingBackend : ITrackingBackend
{
    private readonly object _sourceLock = new();

    // Loads, unloads and desk layouts one at a time: the loading worker adds and disposes pages that a layout reads.
    private readonly object _databaseLock = new();
    private volatile bool _deskChanged;
    private readonly CameraChoice _choice;
    private readonly ImageTracker _tracker = new();
    private readonly List<TargetDatabase> _databases = new();
    private readonly Thread _worker;
    private readonly Texture2D _texture = new(16, 16, TextureFormat.RGB24) { Name = "camera image", WrapMode = TextureWrapMode.Clamp };
    private ICameraSource? _source;
    private static readonly CameraImageInfo NoSourceInfo = new(1280, 720, 1108, 1108, 640, 360);
    private volatile CameraImageInfo _imageInfo = NoSourceInfo;
    private DeskFixtures? _deskFixtures;
    private readonly CameraImageQueue _images = new(capacity: StalledAfterFrames);
    private readonly BufferPool<byte> _frameBuffers = new();
    private bool _shown;
    private long _shownSince;
    private TimeSpan _stampOffset;
    private TimeSpan? _lastStamp;
    private IReadOnlyList<TargetObservation> _observations = [];
    private volatile bool _cameraOn;
    private volatile bool _disposed;
    private string? _problem;

    /// <summary>
    /// Queued images after which the newest is shown without waiting for the tracker while no page is found: a tracker
    /// 100 ms behind, where a frame takes it 2-15 ms. The queue holds no more, so entering AR, when loads hold the
    /// tracker up, leaves no more images of 3.7 MB in the pool than this.
    /// </summary>
    private const int StalledAfterFrames = 4;

    /// <summary>How long a picture with pages found on it waits on screen for the tracker's next results.</summary>
    private static readonly TimeSpan HeldWhileTracked = TimeSpan.FromSeconds(0.5);

    /// <summary>The space between two sheets on the virtual desk.</summary>
    private const float PageGapMetres = 0.32f;

    public CameraTrackingBackend(CameraChoice choice, double framesPerSecond = 30)
    {
        _choice = choice;
        FramesPerSecond = framesPerSecond;
        // The image queue converts a frame before the tracker gets it, so the tracker is its last reader.
        _tracker.FrameDone = frame => _frameBuffers.Return(frame.Pixels);
        OpenSource([]);
        _worker = new Thread(Pump) { IsBackground = true, Name = "camera" };
        _worker.Start();
    }

    public double FramesPerSecond { get; }

    /// <summary>The pixels the page images of all loaded databases may decode to in all (64 Mpx unless set).</summary>
    public long MaxLoadedPixels { get; init; } = DefaultMaxLoadedPixels;

    public const long DefaultMaxLoadedPixels = 64_000_000;

    public bool IsReady => _source is not null;

    public string? Problem => _problem;

    /// <summary>The tracker's time over its last camera frame.</summary>
    public TimeSpan TrackingTime => _tracker.LastFrameTime;

    public Texture? CameraTexture => _shown ? _texture : null;

    /// <summary>
    /// The source's picture size and optics, kept up to date by the camera's thread: the main thread asks for them
    /// every frame and must not wait on the lock while a frame of the desk is drawn.
    /// </summary>
    public CameraImageInfo ImageInfo => _imageInfo;

    /// <summary>Runs code against the virtual desk under the source lock (moves, turns, paint); false for a real camera.</summary>
    public bool WithVirtualCamera(Action<VirtualCameraSource> action)
    {
        LayOutDeskAgain(wait: false);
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

    /// <summary>True while the virtual desk is still to be laid out again with pages loaded or unloaded.</summary>
    public bool DeskLayoutDue => _deskChanged;

    public void StartCamera() => _cameraOn = true;

    public void StopCamera() => _cameraOn = false;

    public void StartTracker() => _tracker.Start();

    public void StopTracker() => _tracker.Stop();

    /// <summary>
    /// Loads a pair into the tracker; safe on any thread (the session loads on a worker). A pair whose pages would take
    /// the loaded ones past <see cref="MaxLoadedPixels"/> is refused before any of its images is decoded: each file has
    /// its own cap, but a book of many pairs could otherwise decode without end.
    /// </summary>
    public IReadOnlyList<ImageTargetInfo> LoadDatabase(string xmlPath, string datPath)
    {
        var database = TargetDatabase.Load(xmlPath, datPath);
        lock (_databaseLock)
        {
            if (_disposed)
            {
                database.Dispose();
                throw new ObjectDisposedException(nameof(CameraTrackingBackend));
            }
            var loaded = _databases.Sum(d => d.DecodedPixels);
            if (loaded + database.DecodedPixels > MaxLoadedPixels)
            {
                var pixels = database.DecodedPixels;
                database.Dispose();
                throw new PageBudgetException(
                    $"target database '{datPath}': its pages would decode to {Mpx(pixels)} Mpx, which with the {Mpx(loaded)} Mpx of the pages loaded is more than the {Mpx(MaxLoadedPixels)} Mpx all pages may hold; it was not loaded");
            }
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
            _deskChanged = _choice.Kind == CameraKind.Virtual;
        }
        return database.Targets.Select(t => new ImageTargetInfo(t.Name, new System.Numerics.Vector2(t.WidthMetres, t.HeightMetres))).ToList();
    }

    private static string Mpx(long pixels) => (pixels / 1e6).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    public void UnloadAllDatabases()
    {
        lock (_databaseLock)
        {
            foreach (var database in _databases)
            {
                _tracker.Unload(database);
                database.Dispose();
            }
            _databases.Clear();
            _deskChanged = _choice.Kind == CameraKind.Virtual;
        }
    }

    /// <summary>When the camera took the picture on screen, on a clock that never runs back (see <see cref="Stamped"/>).</summary>
    public TimeSpan PictureTakenAt { get; private set; }

    /// <summary>When the camera took the picture the newest results were measured on.</summary>
    public TimeSpan PosesMeasuredAt { get; private set; }

    public IReadOnlyList<TargetObservation> Poll()
    {
        if (_tracker.TryTakeResults(out var results) && ShowPictureOf(results))
        {
            PosesMeasuredAt = results.FrameTimestamp;
            _observations = results.Targets
                .Where(t => t.Status != TrackableStatus.NoPose)
                .Select(t => new TargetObservation(t.Name, t.Status, t.CameraFromTargetYUp.ToMatrix()))
                .ToList();
        }
        else if (!_shown || Stalled())
        {
            Show(_images.Take(null));
        }
        // Poses of another picture than the one on screen would draw content where its page no longer is (after a cut,
        // the last page's model over a view without it): until the tracker has measured the picture shown, none.
        return _cameraOn && PictureTakenAt == PosesMeasuredAt ? _observations : [];
    }

    /// <summary>
    /// Puts the picture results were measured on on screen. When it is gone (passed over or dropped while the tracker
    /// lagged), results that still find a page are not used: the picture on screen keeps the poses measured on it, and
    /// the tracker's next results, on a picture still queued, follow within a frame or two. Newer results that find no
    /// page leave nothing to wait for: the newest picture is shown, with no page on it.
    /// </summary>
    private bool ShowPictureOf(TrackingResults results)
    {
        if (_shown && results.FrameTimestamp == PictureTakenAt)
        {
            return true;
        }
        if (_images.Take(results.FrameTimestamp) is { } image)
        {
            Show(image);
            return true;
        }
        if (results.FrameTimestamp > PictureTakenAt && results.Targets.All(t => t.Status == TrackableStatus.NoPose))
        {
            Show(_images.Take(null));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the newest picture is shown without waiting for the tracker any longer (a tracker far behind, or not yet
    /// started, must not freeze the picture). While pages are found on the picture shown, it waits longer: their content
    /// would have to hide on a newer picture, and a slow tracker frame (a search of some 160 ms) is better waited out.
    /// </summary>
    private bool Stalled()
    {
        if (_observations.Count == 0 || PictureTakenAt != PosesMeasuredAt)
        {
            return _images.Count >= StalledAfterFrames;
        }
        return _images.Count > 0 && Stopwatch.GetElapsedTime(_shownSince) > HeldWhileTracked;
    }

    public bool SetFocusMode(FocusMode mode) => mode is FocusMode.Normal or FocusMode.ContinuousAuto;

    /// <summary>
    /// The virtual desk laid out with the loaded pages, once for a book's pairs loaded together rather than once per
    /// pair (each layout renders the desk and every page's mipmaps again). The camera's thread does it before its next
    /// frame, so the main thread pays (tens of milliseconds) only when it steers the phone right after a load.
    /// </summary>
    /// <param name="wait">false on the main thread, which never waits for a load in progress: the camera's thread lays the desk out after it</param>
    private void LayOutDeskAgain(bool wait)
    {
        if (!_deskChanged || !Monitor.TryEnter(_databaseLock, wait ? Timeout.Infinite : 0))
        {
            return;
        }
        try
        {
            if (_deskChanged && !_disposed)
            {
                // Cleared only once the new desk is in place: until then the old one is what the phone sees.
                OpenSource(_tracker.Targets);
                _deskChanged = false;
            }
        }
        finally
        {
            Monitor.Exit(_databaseLock);
        }
    }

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
        catch (Exception e) when (e is CameraSourceException or TargetDatabaseException)
        {
            // A page whose image can no longer be read leaves no desk to show, on the camera's thread as on the main one.
            problem = e.Message;
        }
        if (opened is not null)
        {
            opened.Buffers = _frameBuffers;
        }
        lock (_sourceLock)
        {
            var previous = _source;
            var pose = (previous as VirtualCameraSource)?.Device;
            if (opened is VirtualCameraSource desk && desk.PageNames.FirstOrDefault() is { } first
                && (previous is not VirtualCameraSource before || IsOpeningBook(before, desk)))
            {
                // A book is opening, its pages laid out again as each database comes: the phone starts
                // in the hand over its first page, not facing the wall.
                desk.HoldOver(first);
            }
            else if (pose is not null && opened is VirtualCameraSource same)
            {
                same.Device.Set(pose.Position, pose.Orientation);
            }
            else if (opened is VirtualCameraSource empty)
            {
                // The first desk, before the book's pages arrive: the phone already looks down where they will lie.
                empty.Device.LookAt(Vector3.Zero);
            }
            _source = opened;
            RefreshImageInfo();
            _problem = problem;
            previous?.Dispose();
        }
    }

    /// <summary>Renews <see cref="ImageInfo"/> when the source's picture changed (a video's size is known at its first frame); under the source lock.</summary>
    private void RefreshImageInfo()
    {
        var info = _imageInfo;
        if (_source is not { } source)
        {
            _imageInfo = NoSourceInfo;
            return;
        }
        var optics = source.Intrinsics;
        if (source.Width != info.Width || source.Height != info.Height || (float)optics.Fx != info.Fx || (float)optics.Fy != info.Fy
            || (float)optics.Cx != info.Cx || (float)optics.Cy != info.Cy || ReferenceEquals(info, NoSourceInfo))
        {
            _imageInfo = new CameraImageInfo(source.Width, source.Height, (float)optics.Fx, (float)optics.Fy, (float)optics.Cx, (float)optics.Cy);
        }
    }

    /// <summary>
    /// Whether the new desk brings a page the old one did not have: a book's databases arriving, or another
    /// book replacing the last one before any frame showed the empty desk between them.
    /// </summary>
    private static bool IsOpeningBook(VirtualCameraSource before, VirtualCameraSource after)
    {
        var old = before.PageNames.ToHashSet();
        return after.PageNames.Any(page => !old.Contains(page));
    }

    /// <summary>
    /// The printed art of a page by target name, laid on the virtual desk in its colours; null (or
    /// no art for a page) lays out the database's own grey copy, which is what the tracker compares. Each picture must
    /// stay alive and unchanged while the backend lives (as <see cref="PrintedPageArt"/> keeps them): the desk draws from
    /// it without a copy of its own until a page is painted.
    /// </summary>
    public Func<string, Mat?>? PrintedPages { get; set; }

    /// <summary>
    /// The desk with every loaded page printed on it, the sheets spread a hand apart: the phone held to see one page
    /// whole (<see cref="VirtualCameraSource.HoldOver"/>) takes in far more than the portrait screen shows, and with the
    /// sheets closer its picture would hold the neighbours too, found and showing their content beside the page in view.
    /// The desk keeps copies, so grey pages decoded for it go after; its top and sensor effects serve every layout.
    /// </summary>
    private VirtualCameraSource VirtualDesk(IReadOnlyList<ImageTarget> targets)
    {
        var decoded = new List<Mat>();
        try
        {
            _deskFixtures ??= new DeskFixtures();
            var grid = DeskLayout.Grid(targets.Select(t => (t.Name, PrintedPages?.Invoke(t.Name) ?? Keep(decoded, t.DecodeImage()), t.WidthMetres)), gapMetres: PageGapMetres);
            // The printed art is kept by its owner for the backend's life: the desk draws from it without a copy.
            var desk = new DeskLayout();
            foreach (var page in grid.Pages)
            {
                desk.Add(decoded.Contains(page.Image) ? page : page with { ImageKept = true });
            }
            return new(desk, _deskFixtures);
        }
        finally
        {
            decoded.ForEach(image => image.Dispose());
        }
    }

    private static Mat Keep(List<Mat> decoded, Mat image)
    {
        decoded.Add(image);
        return image;
    }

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
            LayOutDeskAgain(wait: true);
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
                    RefreshImageInfo();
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
            frame = Stamped(frame);
            _images.Add(frame);
            try
            {
                _tracker.Submit(frame);
            }
            catch (ObjectDisposedException) when (_disposed)
            {
                // Dispose stopped waiting for this thread (a frame slow under load) and freed the tracker: the
                // backend is gone, and an exception here would end the process.
                return;
            }
        }
    }

    /// <summary>
    /// The frame with a time after every frame before it. Pictures and poses are paired by that time, and a source's own
    /// clock starts again from 0: each desk laid out anew, a recording played from the start again.
    /// </summary>
    private CameraFrame Stamped(CameraFrame frame)
    {
        var stamp = frame.Timestamp + _stampOffset;
        if (_lastStamp is { } last && stamp <= last)
        {
            var next = last + TimeSpan.FromSeconds(1 / FramesPerSecond);
            _stampOffset += next - stamp;
            stamp = next;
        }
        _lastStamp = stamp;
        return stamp == frame.Timestamp ? frame : frame with { Timestamp = stamp };
    }

    /// <summary>Puts a converted image into the background texture; its old buffer goes back to the queue.</summary>
    private void Show(ConvertedImage? image)
    {
        if (image is null)
        {
            return;
        }
        if (_texture.Width != image.Width || _texture.Height != image.Height)
        {
            _texture.Reinitialize(image.Width, image.Height, TextureFormat.RGB24);
        }
        _images.Return(_texture.ExchangePixels(image.Pixels));
        _texture.Apply();
        _shown = true;
        _shownSince = Stopwatch.GetTimestamp();
        PictureTakenAt = image.Timestamp;
    }

    public void Dispose()
    {
        _disposed = true;
        _worker.Join(TimeSpan.FromSeconds(2));
        // A load in progress on the session's worker finishes first; later ones see the backend gone.
        lock (_databaseLock)
        {
            _tracker.Dispose();
            lock (_sourceLock)
            {
                _source?.Dispose();
                _source = null;
                _deskFixtures?.Dispose();
            }
            foreach (var database in _databases)
            {
                database.Dispose();
            }
            _databases.Clear();
        }
    }
}
