namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// Builds the app's own content only when it changed. A folder built earlier is used again when its
/// <see cref="BuildRecord"/> names the same <see cref="BuildKey"/> and its files are all as recorded; anything else (a
/// changed source, another base URL, a new builder, a file gone or damaged, a build that stopped half-way and so wrote
/// no record) builds anew. Starting the app then reads no page image and makes no cover, so it loads no OpenCV.
/// </summary>
public static class ContentCache
{
    /// <summary>Publishes like <see cref="ContentPublish.Run"/>, unless the release served is already this build.</summary>
    /// <exception cref="ContentBuildException">the content cannot be built; nothing served changes</exception>
    public static ContentBuildReport Publish(string contentDir, string publishRoot, string baseUrl)
    {
        var key = BuildKey.Of(contentDir, baseUrl);
        if (ContentPublish.Current(publishRoot) is { } served && Reusable(served, key) is { } report)
        {
            return report;
        }
        return ContentPublish.Run(contentDir, publishRoot, baseUrl, key).Build;
    }

    /// <summary>Builds like <see cref="ContentBuild.Run"/> into a folder of its own, unless the folder already holds this build.</summary>
    /// <exception cref="ContentBuildException">the content cannot be built</exception>
    public static ContentBuildReport Build(string contentDir, string outDir, string baseUrl)
    {
        var key = BuildKey.Of(contentDir, baseUrl);
        if (Directory.Exists(outDir) && Reusable(outDir, key) is { } report)
        {
            return report;
        }
        Directory.CreateDirectory(outDir);
        // Gone before the folder changes: a build that stops half-way leaves a folder without a record, built again next time.
        BuildRecord.Remove(outDir);
        var built = ContentBuild.Run(contentDir, outDir, baseUrl);
        BuildRecord.Of(outDir, key, built.Products).Write(outDir);
        return built;
    }

    private static ContentBuildReport? Reusable(string folder, string key) =>
        BuildRecord.TryRead(folder) is { } record && record.Key == key && record.IsWholeIn(folder)
            ? ContentBuild.ReportOf(folder, record.Products)
            : null;
}
