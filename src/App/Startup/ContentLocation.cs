namespace Trailbook.Startup;

/// <summary>Finds the app's content folder: beside the program when it was copied there, else in the source tree above it.</summary>
public static class ContentLocation
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "buildlist.txt")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"no content folder with buildlist.txt at or above {AppContext.BaseDirectory}");
    }
}
