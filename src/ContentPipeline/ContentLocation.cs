namespace Trailbook.ContentPipeline;

/// <summary>Finds the content folder: beside the program when it was copied there, else in the source tree above it.</summary>
public static class ContentLocation
{
    public static string? TryFind()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "buildlist.txt")))
            {
                return candidate;
            }
        }
        return null;
    }

    public static string Find() =>
        TryFind() ?? throw new DirectoryNotFoundException($"no content folder with buildlist.txt at or above {AppContext.BaseDirectory}");
}
