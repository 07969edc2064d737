using System.Runtime.InteropServices;

namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// Points a symbolic link at a new target in one step: a new link is made beside it and renamed over it, which the
/// file system does atomically, so anyone following the link finds the old target or the new one, never nothing.
/// </summary>
internal static partial class LinkSwitch
{
    public static void Point(string link, string relativeTarget)
    {
        var staged = Path.Combine(Path.GetDirectoryName(link)!, $".{Path.GetFileName(link)}-{Guid.NewGuid():N}");
        File.CreateSymbolicLink(staged, relativeTarget);
        if (Rename(staged, link) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            File.Delete(staged);
            throw new IOException($"{link} could not be switched to {relativeTarget}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
    }

    /// <summary>The folder a link points at, or null when there is no such link.</summary>
    public static string? Target(string link)
    {
        var info = new FileInfo(link);
        return info.LinkTarget is { } target ? Path.GetFullPath(target, Path.GetDirectoryName(Path.GetFullPath(link))!) : null;
    }

    // .NET's File.Move will not move a link that points at a folder; rename(2) moves the link itself.
    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);
}
