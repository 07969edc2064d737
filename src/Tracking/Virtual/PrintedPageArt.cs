using OpenCvSharp;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// Printed page pictures by target name, read from the files a lookup names: each picture is read
/// once and kept; a page without a file, or a file that does not read, has none.
/// </summary>
public sealed class PrintedPageArt(Func<string, string?> fileOf) : IDisposable
{
    private readonly Dictionary<string, Mat?> _read = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Mat? Find(string page)
    {
        lock (_gate)
        {
            if (!_read.TryGetValue(page, out var art))
            {
                art = fileOf(page) is { } file ? Read(file) : null;
                _read[page] = art;
            }
            return art;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var art in _read.Values)
            {
                art?.Dispose();
            }
            _read.Clear();
        }
    }

    private static Mat? Read(string file)
    {
        var art = Cv2.ImRead(file, ImreadModes.Color);
        if (!art.Empty())
        {
            return art;
        }
        art.Dispose();
        return null;
    }
}
