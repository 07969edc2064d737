namespace Trailbook.Engine.Storage;

/// <summary>Paths built from names that outside data gives: resolved, and kept only when they stay inside their folder.</summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it would lead elsewhere (the folder itself included).</summary>
    public static string? Within(string folder, string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || Path.IsPathRooted(relative))
        {
            return null;
        }
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
