namespace Trailbook.Engine.Storage;

/// <summary>Free space of the file system that holds a path, and whether an error says that it ran out.</summary>
public static class FreeSpace
{
    private const int NoSpaceErrno = 28;
    private const int DiskFullWin32 = 0x70;
    private const int HandleDiskFullWin32 = 0x27;

    /// <summary>The bytes available to this process on the path's file system, or null when that cannot be told.</summary>
    public static long? AvailableBytes(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var drive = DriveInfo.GetDrives()
                .Where(d => IsUnder(full, d.RootDirectory.FullName))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive?.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is NoSpaceErrno or DiskFullWin32 or HandleDiskFullWin32;

    /// <summary>The text the app shows when a download does not fit on the device.</summary>
    public static string NotEnoughSpaceText(long neededBytes) =>
        $"There is not enough space on this device: about {Math.Max(1, (neededBytes + (1 << 20) - 1) >> 20)} MB are needed.";

    private static bool IsUnder(string path, string root)
    {
        var folder = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path == root || path.StartsWith(folder, StringComparison.Ordinal);
    }
}
