using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// What stays the same when the desk is laid out again with other pages: its wooden top and the sensor's vignette and
/// noise, for one picture size and seed. A backend that lays the desk out once per loaded book keeps one of these, so
/// each layout does not make (and leave behind in the C heap) another 30 MB of them.
/// </summary>
public sealed class DeskFixtures : IDisposable
{
    public DeskFixtures(int width = 1280, int height = 720, int seed = 1)
    {
        Width = width;
        Height = height;
        Top = DeskSurface.Create(seed);
        Effects = new SensorEffects(width, height, seed);
    }

    public int Width { get; }

    public int Height { get; }

    internal Mat Top { get; }

    internal SensorEffects Effects { get; }

    public void Dispose()
    {
        Top.Dispose();
        Effects.Dispose();
    }
}
