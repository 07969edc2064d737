namespace Trailbook.Engine.Storage;

/// <summary>
/// The one rule for paths that content, downloaded data or an author names inside a folder or a bundle: relative,
/// "/"-separated, no empty, "." or ".." segment, no drive letter or other ":", no "%" (an escape a server would decode),
/// no control character (NUL included), at most <see cref="MaxLength"/> characters. A path looked up is first brought
/// to that form (<see cref="Normalise"/>); a path stored, such as a bundle entry, must already have it.
/// </summary>
public static class SafePath
{
    public const int MaxLength = 512;

    /// <summary>Whether <paramref name="path"/> has the safe form as it stands.</summary>
    public static bool IsSafe(string path) =>
        path.Length is > 0 and <= MaxLength
        && !path.StartsWith('/')
        && !path.Contains('\\')
        && !path.Contains(':')
        && !path.Contains('%')
        && !path.Any(char.IsControl)
        && path.Split('/').All(segment => segment.Length > 0 && segment is not ("." or ".."));

    /// <summary>The form a path is looked up in: backslashes as "/", leading slashes dropped.</summary>
    public static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/> once normalised, or null when it is
    /// not safe or would lead elsewhere (the folder itself included).
    /// </summary>
    public static string? Within(string folder, string relative)
    {
        var normal = Normalise(relative);
        if (!IsSafe(normal))
        {
            return null;
        }
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(root, normal));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
