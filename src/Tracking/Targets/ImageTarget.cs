using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// One printed page the tracker can find: its name, printed size, its grey image at feature resolution
/// and the ORB features of that image (keypoints in its pixels, 32-byte descriptors packed row after row).
/// </summary>
public sealed class ImageTarget : IDisposable
{
    public const int DescriptorBytes = 32;

    public ImageTarget(string name, float widthMetres, float heightMetres, Mat image, KeyPoint[] keypoints, byte[] descriptors)
    {
        if (descriptors.Length != keypoints.Length * DescriptorBytes)
        {
            throw new ArgumentException($"target '{name}': {keypoints.Length} keypoints need {keypoints.Length * DescriptorBytes} descriptor bytes, not {descriptors.Length}");
        }
        Name = name;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        Image = image;
        Keypoints = keypoints;
        Descriptors = descriptors;
    }

    public string Name { get; }

    public float WidthMetres { get; }

    public float HeightMetres { get; }

    /// <summary>8-bit grey.</summary>
    public Mat Image { get; }

    public KeyPoint[] Keypoints { get; }

    public byte[] Descriptors { get; }

    public void Dispose() => Image.Dispose();
}
