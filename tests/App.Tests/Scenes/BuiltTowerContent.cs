using Trailbook.ContentPipeline;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Scenes;
using Trailbook.Startup;

namespace Trailbook.Tests.Scenes;

/// <summary>The repository's content built once into a temporary server folder, as the app serves it.</summary>
public sealed class BuiltTowerContent : IDisposable
{
    public const string Product = "ostrel_tower";

    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-tower-").FullName;

    public BuiltTowerContent()
    {
        Report = ContentBuild.Run(ContentLocation.Find(), _root, "http://127.0.0.1:9");
    }

    public ContentBuildReport Report { get; }

    public string BundlePath => BundleOf(Product);

    /// <summary>Any product's built bundle: the build makes them all.</summary>
    public string BundleOf(string product) => Path.Combine(Report.ServerFolder, ContentBuild.DataFolder, $"android_{product}.data");

    /// <summary>Opens a product's scene from its built bundle in a headless world, the app's behaviours registered.</summary>
    public void Open(HeadlessHost host, string product)
    {
        AppTypes.Register(host.World);
        SceneBundle.Load(host.World.Scenes, BundleOf(product));
        host.World.Scenes.LoadScene(product);
    }

    /// <summary>As <see cref="Open"/>, loading in the background as the app does: the scene wakes mid-frame, before that frame's drawing.</summary>
    public SceneLoadOperation OpenInBackground(HeadlessHost host, string product)
    {
        AppTypes.Register(host.World);
        SceneBundle.Load(host.World.Scenes, BundleOf(product));
        return host.World.Scenes.LoadSceneAsync(product);
    }

    /// <summary>Opens the product's scene as the loading screen does, read and built in the background over frames.</summary>
    public void OpenInTheBackground(HeadlessHost host, string product)
    {
        AppTypes.Register(host.World);
        SceneBundle.Load(host.World.Scenes, BundleOf(product));
        host.World.Scenes.LoadSceneAsync(product);
    }

    /// <summary>The built pairs of the product, XML and DAT paths in catalogue order.</summary>
    public IEnumerable<(string Xml, string Dat)> Pairs =>
        Directory.GetFiles(Path.Combine(Report.ServerFolder, ContentBuild.TargetsFolder), $"{Product}_pair*.xml")
            .Order(StringComparer.Ordinal)
            .Select(xml => (xml, Path.ChangeExtension(xml, ".dat")));

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
