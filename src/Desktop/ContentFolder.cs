/*
 * Returns a given folder as a full path without checking that it exists, or else walks up,
 * starting at the program's own folder, to the nearest content folder.
 */
namespace Trailbook.Desktop;

/// <summary>Finds the repository's content folder from the program's location when none is given.</summary>
internal static class ContentFolder
{
    public static string Resolve(string? given)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // The font file is the marker, so an unrelated folder called content is passed over
            // and the walk goes on.
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content folder with fonts/DejaVuSans.ttf above " + AppContext.BaseDirectory);
    }
}
