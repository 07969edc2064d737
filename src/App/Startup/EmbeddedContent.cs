using Trailbook.ContentPipeline;
using Trailbook.ContentPipeline.Checks;
using Trailbook.ContentPipeline.Publishing;
using Trailbook.Engine.Scenes;

namespace Trailbook.Startup;

/// <summary>
/// What the embedded content server serves: the app's sample content, or with --content an author's content folder,
/// checked first (its findings printed, errors stop the run) and published as a content server would serve it. The
/// books built into the app and the packaged wall panels always come from the app's own content. The app's own content
/// is built again only when it changed (<see cref="ContentCache"/>).
/// </summary>
public static class EmbeddedContent
{
    /// <returns>The build of the app's own content, or null when the author's content has errors.</returns>
    public static ContentBuildReport? Prepare(string? authored, string appContent, string publishRoot, string appBuild, string baseUrl, TextWriter output, TextWriter error)
    {
        try
        {
            if (authored is null)
            {
                return ContentCache.Publish(appContent, publishRoot, baseUrl);
            }
            var folder = Path.GetFullPath(authored);
            var types = new ComponentRegistry();
            types.Register(typeof(SceneManager).Assembly);
            AppTypes.Register(types);
            // Compared with the preview published last: a device that holds the book would open that version again.
            var check = ContentCheck.Run(folder, new CheckOptions { Types = types, AppContent = appContent, Published = ContentPublish.Current(publishRoot) });
            foreach (var line in check.Lines)
            {
                (check.HasErrors ? error : output).WriteLine(line);
            }
            if (check.HasErrors)
            {
                error.WriteLine($"{folder}: {check.Summary}; mend them and run again (docs/AUTHORING.md says what each means)");
                return null;
            }
            ContentPublish.Run(folder, publishRoot, baseUrl);
            return ContentCache.Build(appContent, appBuild, baseUrl);
        }
        catch (ContentBuildException e)
        {
            error.WriteLine("The content cannot be built: " + e.Message);
            return null;
        }
    }
}
