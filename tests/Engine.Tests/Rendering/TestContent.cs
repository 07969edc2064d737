/*
 * Walks up from the folder of the test binaries and returns the nearest "content" folder that
 * contains "models", throwing once the root is passed without finding one.
 */
namespace Trailbook.Engine.Tests.Rendering;

/// <summary>The repository's content folder, found above the test binaries.</summary>
internal static class TestContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "models")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no content folder above the test binaries");
    }
}
