using OpenCvSharp;

namespace Trailbook.Tracking.Targets;

/// <summary>Makes a target database from page images: features are computed here once, so loading is only reading.</summary>
public sealed class TargetDatabaseBuilder
{
    private readonly List<ImageTarget> _targets = [];

    /// <summary>Adds a page; its height follows from the image's aspect unless given.</summary>
    public TargetDatabaseBuilder Add(string name, Mat image, float widthMetres, float? heightMetres = null)
    {
        if (image.Empty())
        {
            throw new ArgumentException($"target '{name}': image is empty");
        }
        if (!(widthMetres > 0) || heightMetres is <= 0)
        {
            throw new ArgumentException($"target '{name}': size must be positive");
        }
        if (_targets.Exists(t => t.Name == name))
        {
            throw new ArgumentException($"target '{name}' added twice");
        }
        var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(image);
        var height = heightMetres ?? widthMetres * image.Height / image.Width;
        _targets.Add(new ImageTarget(name, widthMetres, height, grey, keypoints, descriptors));
        return this;
    }

    /// <summary>Adds a page image file.</summary>
    public TargetDatabaseBuilder AddFile(string name, string imagePath, float widthMetres, float? heightMetres = null)
    {
        if (!File.Exists(imagePath))
        {
            throw new ArgumentException($"target '{name}': image '{imagePath}' not found");
        }
        using var image = Cv2.ImRead(imagePath, ImreadModes.Color);
        if (image.Empty())
        {
            throw new ArgumentException($"target '{name}': cannot read image '{imagePath}'");
        }
        return Add(name, image, widthMetres, heightMetres);
    }

    /// <summary>Hands the targets over to a database; the builder starts empty again.</summary>
    public TargetDatabase Build(string name)
    {
        var database = new TargetDatabase(name, _targets.ToArray());
        _targets.Clear();
        return database;
    }
}
