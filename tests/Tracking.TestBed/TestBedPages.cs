using OpenCvSharp;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tracking.TestBed;

/// <summary>
/// The tower book's four printed pages and their database: real artwork, and look-alikes of one another (the same
/// frame, title box, tower and hills), which is what makes a wrong outline likely.
/// </summary>
public sealed class TestBedPages : IDisposable
{
    public const float PageWidth = 0.21f;

    public static readonly string[] Names = ["tower_model", "tower_explode", "tower_sound", "tower_float"];

    /// <summary>How the pages looked when photographed for the backlit database: dim, flat, darker to one side.</summary>
    private static readonly SceneLight Backlit = new() { LeftGain = 0.3, RightGain = 0.65, Contrast = 0.6, Veil = 60 };

    private TestBedPages(Mat[] images, TargetDatabase database, TargetDatabase backlitDatabase)
    {
        Images = images;
        Database = database;
        BacklitDatabase = backlitDatabase;
    }

    public Mat[] Images { get; }

    public TargetDatabase Database { get; }

    /// <summary>The same pages made from photographs taken against the light.</summary>
    public TargetDatabase BacklitDatabase { get; }

    public static TestBedPages Load()
    {
        var folder = PagesFolder();
        var images = Names.Select(n => Cv2.ImRead(Path.Combine(folder, n + ".png"), ImreadModes.Color)).ToArray();
        return new TestBedPages(images, Build(images, null), Build(images, Backlit));
    }

    private static TargetDatabase Build(Mat[] images, SceneLight? light)
    {
        var builder = new TargetDatabaseBuilder();
        foreach (var (name, image) in Names.Zip(images))
        {
            using var photo = image.Clone();
            if (light is not null)
            {
                using var ramp = light.Ramp(photo.Width, photo.Height);
                light.Apply(photo, ramp);
            }
            builder.Add(name, photo, PageWidth);
        }
        return builder.Build("ostrel_tower");
    }

    /// <summary>The four pages in two rows of two, 3 cm apart, the first row at +z (the far side from a viewer at -z).</summary>
    public VirtualCameraSource Desk() => new(DeskLayout.Grid(Names.Zip(Images, (n, i) => (n, i, PageWidth)), perRow: 2));

    public void Dispose()
    {
        Database.Dispose();
        BacklitDatabase.Dispose();
        foreach (var image in Images)
        {
            image.Dispose();
        }
    }

    private static string PagesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "products", "ostrel_tower", "pages");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/products/ostrel_tower/pages not found above " + AppContext.BaseDirectory);
    }
}
