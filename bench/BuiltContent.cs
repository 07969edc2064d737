using Trailbook.ContentPipeline;
using Trailbook.Engine;
using Trailbook.Engine.Storage;
using Trailbook.Startup;

namespace Trailbook.Bench;

/// <summary>The sample content built into a temporary folder, and a world there that knows the app's behaviours, for figures of the app's own scenes.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-bench-").FullName;

    public BuiltContent()
    {
        ContentFolder = ContentLocation.Find();
        Build = ContentBuild.Run(ContentFolder, Path.Combine(_root, "server"), "http://127.0.0.1:9");
        World = new World(new WorldOptions { Folders = AppFolders.Under(Path.Combine(_root, "data")) });
        AppTypes.Register(World);
    }

    public string ContentFolder { get; }

    public ContentBuildReport Build { get; }

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
