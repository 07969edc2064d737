namespace Trailbook.Engine.Bundles;

/// <summary>The rules for paths inside a bundle: relative, "/"-separated, no "." or ".." segment, nothing that could name a place outside it.</summary>
internal static class BundlePath
{
    public static bool IsSafe(string path) =>
        path.Length is > 0 and <= 512
        && !path.StartsWith('/')
        && !path.Contains('\\')
        && !path.Contains(':')
        && !path.Any(char.IsControl)
        && path.Split('/').All(segment => segment.Length > 0 && segment is not ("." or ".."));

    /// <summary>The form a caller's path is looked up in: separators unified, leading slashes dropped.</summary>
    public static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');
}
