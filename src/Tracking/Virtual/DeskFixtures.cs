using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// What stays the same when the desk is laid out again with other pages: its wooden top and the sensor's vignette and
/// noise, for one picture size and seed. A backend that lays the desk out once per loaded book keeps one of these, so
/// each layout does not make (and leave behind in the C heap) another 30 MB of them. They are made for the first frame
/// rendered, not before: an app that has not opened its camera yet (its menu) holds none of those 30 MB.
/// </summary>
public sealed class DeskFixtures : IDisposable
{
    private readonly int _seed;
    private readonly Lazy<Mat> _top;
    private readonly Lazy<SensorEffects> _effects;

    public DeskFixtures(int width = 1280, int height = 720, int seed = 1)
    {
        Width = width;
        Height = height;
        _seed = seed;
        _top = new Lazy<Mat>(() => DeskSurface.Create(_seed));
        _effects = new Lazy<SensorEffects>(() => new SensorEffects(Width, Height, _seed));
    }

    public int Width { get; }

    public int Height { get; }

    internal Mat Top => _top.Value;

    internal SensorEffects Effects => _effects.Value;

    public void Dispose()
    {
        if (_top.IsValueCreated)
        {
            _top.Value.Dispose();
        }
        if (_effects.IsValueCreated)
        {
            _effects.Value.Dispose();
        }
    }
}
