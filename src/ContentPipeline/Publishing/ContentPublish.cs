using System.Globalization;
using Trailbook.ContentPipeline.Checks;
using Trailbook.ContentRelease;

namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// Publishes a build without a broken moment. The publish folder holds "releases/&lt;id&gt;/" (each a whole build) and
/// two links: "current", the release served, and "previous", the one before it. A publish builds a new release beside
/// the served one, then switches "current" to it in one step; "previous" keeps the old release reachable until the
/// next publish, so that downloads under way finish. Older releases are removed.
/// </summary>
public static class ContentPublish
{
    public const string ReleasesFolder = "releases";

    /// <param name="buildKey">when given, the new release's <see cref="BuildRecord"/> is written with it before it is served</param>
    /// <exception cref="ContentBuildException">the content cannot be built; nothing served changes</exception>
    public static PublishReport Run(string contentDir, string publishRoot, string baseUrl, string? buildKey = null)
    {
        var root = Path.GetFullPath(publishRoot);
        var releases = Path.Combine(root, ReleasesFolder);
        Directory.CreateDirectory(releases);
        var id = NewId(releases);
        var release = Path.Combine(releases, id);
        ContentBuildReport build;
        try
        {
            build = ContentBuild.Run(contentDir, release, baseUrl);
            Manifest(contentDir).Write(release);
        }
        catch
        {
            Directory.Delete(release, recursive: true);
            throw;
        }
        var served = Current(root);
        if (served is not null)
        {
            FileTimes.CarryOver(served, release);
        }
        if (buildKey is not null)
        {
            BuildRecord.Of(release, buildKey, build.Products).Write(release);
        }
        if (served is not null)
        {
            LinkSwitch.Point(Path.Combine(root, ReleaseLayout.Previous), Path.Combine(ReleasesFolder, Path.GetFileName(served)));
        }
        LinkSwitch.Point(Path.Combine(root, ReleaseLayout.Current), Path.Combine(ReleasesFolder, id));
        foreach (var old in Directory.GetDirectories(releases).Where(r => r != release && r != served))
        {
            Directory.Delete(old, recursive: true);
        }
        return new PublishReport(root, release, served, build);
    }

    /// <summary>The release "current" points at, or null before the first publish.</summary>
    public static string? Current(string publishRoot) =>
        LinkSwitch.Target(Path.Combine(publishRoot, ReleaseLayout.Current)) is { } target && Directory.Exists(target) ? target : null;

    /// <summary>Each book's version and fingerprint, for the next check to compare with.</summary>
    private static ReleaseManifest Manifest(string contentDir)
    {
        var catalogue = ContentJson.Read<CatalogueSource>(Path.Combine(contentDir, "catalogue", "catalogue.json"));
        var books = new Dictionary<string, ReleaseManifest.Book>(StringComparer.Ordinal);
        foreach (var name in catalogue.Products)
        {
            var folder = Path.Combine(contentDir, "products", name);
            var source = ContentJson.Read<ProductSource>(Path.Combine(folder, "product.json"));
            books[source.Product] = new ReleaseManifest.Book(source.Version, ContentFingerprint.Of(folder, source));
        }
        return new ReleaseManifest(books);
    }

    private static string NewId(string releases)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var id = stamp;
        for (var n = 2; Directory.Exists(Path.Combine(releases, id)); n++)
        {
            id = $"{stamp}-{n}";
        }
        return id;
    }
}
