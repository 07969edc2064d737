using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// One printed page the tracker can find: its name, printed size, the size of its grey image at feature resolution
/// and the ORB features of that image (keypoints in its pixels, 32-byte descriptors packed row after row). The image
/// itself is not kept decoded for a target loaded from a database: it stays compressed in the database's file and is
/// decoded when asked for (<see cref="DecodeImage"/>), since tracking needs only the features but for the pages it confirms.
/// </summary>
public sealed class ImageTarget : IDisposable
{
    public const int DescriptorBytes = 32;

    private readonly Mat? _image;
    private readonly TargetImageFile? _file;
    private readonly long _pngOffset;
    private readonly int _pngLength;

    /// <summary>A target made in memory, which keeps its image (8-bit grey) as given.</summary>
    public ImageTarget(string name, float widthMetres, float heightMetres, Mat image, TargetKeypoint[] keypoints, byte[] descriptors)
        : this(name, widthMetres, heightMetres, image.Width, image.Height, keypoints, descriptors)
    {
        _image = image;
    }

    /// <summary>A target whose grey PNG lies in its database's file.</summary>
    internal ImageTarget(string name, float widthMetres, float heightMetres, DatEntry entry, TargetImageFile file)
        : this(name, widthMetres, heightMetres, entry.Width, entry.Height, entry.Keypoints, entry.Descriptors)
    {
        _file = file;
        _pngOffset = entry.PngOffset;
        _pngLength = entry.PngLength;
    }

    private ImageTarget(string name, float widthMetres, float heightMetres, int width, int height, TargetKeypoint[] keypoints, byte[] descriptors)
    {
        if (descriptors.Length != keypoints.Length * DescriptorBytes)
        {
            throw new ArgumentException($"target '{name}': {keypoints.Length} keypoints need {keypoints.Length * DescriptorBytes} descriptor bytes, not {descriptors.Length}");
        }
        Name = name;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        Width = width;
        Height = height;
        Keypoints = keypoints;
        Descriptors = descriptors;
    }

    public string Name { get; }

    public float WidthMetres { get; }

    public float HeightMetres { get; }

    /// <summary>Width of the grey image in pixels, the space of the keypoints.</summary>
    public int Width { get; }

    /// <summary>Height of the grey image in pixels.</summary>
    public int Height { get; }

    public TargetKeypoint[] Keypoints { get; }

    public byte[] Descriptors { get; }

    /// <summary>The 8-bit grey image, a new one each call that the caller disposes; safe on any thread.</summary>
    /// <exception cref="TargetDatabaseException">the database's file can no longer be read or the image not decoded</exception>
    public Mat DecodeImage()
    {
        if (_image is not null)
        {
            return _image.Clone();
        }
        var image = Cv2.ImDecode(Png(), ImreadModes.Grayscale);
        if (image.Empty() || image.Width != Width || image.Height != Height)
        {
            image.Dispose();
            throw new TargetDatabaseException(_file!.Path, $"target '{Name}': image cannot be decoded");
        }
        return image;
    }

    /// <summary>The grey image as a PNG: as the file holds it, or encoded from the kept image.</summary>
    internal byte[] Png()
    {
        if (_file is not null)
        {
            return _file.Read(_pngOffset, _pngLength);
        }
        Cv2.ImEncode(".png", _image!, out var png);
        return png;
    }

    public void Dispose() => _image?.Dispose();
}
