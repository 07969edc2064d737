namespace Trailbook.Engine.Web;

/// <summary>File URLs for local paths, escaped so that '#', '%', '?' and blanks stay part of the path.</summary>
public static class FileUrl
{
    public static string For(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;
}
