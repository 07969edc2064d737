/*
 * Resolves a path part by part from its root, replacing each link by its own resolved target, so
 * that IsInside can compare real locations as text.
 */
namespace Trailbook.ContentServer;

/// <summary>Where a path really leads once every symbolic link on its way is followed.</summary>
internal static class RealPath
{
    private const int MaxLinks = 40;

    /// <summary>The path with its links resolved, or null when they loop.</summary>
    public static string? Of(string path)
    {
        // Shared by reference through the recursion, so the limit covers the whole path and ends
        // loops.
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    /// <summary>
    /// The added separator keeps "/srv/content2" from counting as inside "/srv/content".
    /// </summary>
    public static bool IsInside(string path, string folder) =>
        path == folder || path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? Resolve(string full, ref int links)
    {
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                {
                    return null;
                }
                // A relative target starts from the folder holding the link, and may pass through
                // links itself.
                next = Resolve(Path.GetFullPath(target, current), ref links);
                if (next is null)
                {
                    return null;
                }
            }
            current = next;
        }
        return current;
    }
}
