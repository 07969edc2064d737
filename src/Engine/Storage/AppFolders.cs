namespace Trailbook.Engine.Storage;

/// <summary>The app's folders: persistent data, temporary cache, and the device-storage folder that stands for shared storage.</summary>
public sealed record AppFolders(string PersistentData, string TemporaryCache)
{
    public const string AppName = "Trailbook";

    public string DeviceStorage => Path.Combine(PersistentData, "device-storage");

    /// <summary>XDG folders on Linux (~/.local/share/Trailbook, ~/.cache/Trailbook).</summary>
    public static AppFolders FromEnvironment()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return new AppFolders(
            Path.Combine(string.IsNullOrEmpty(data) ? Path.Combine(home, ".local", "share") : data, AppName),
            Path.Combine(string.IsNullOrEmpty(cache) ? Path.Combine(home, ".cache") : cache, AppName));
    }

    /// <summary>Both folders under one root, for tests and for a --data-dir option.</summary>
    public static AppFolders Under(string root) => new(Path.Combine(root, "data"), Path.Combine(root, "cache"));

    /// <summary>
    /// Maps a device path the app names ("/sdcard/DCIM/x.png", "/mnt/sdcard/y") into the device-storage
    /// folder. Returns null when the path would lead outside it.
    /// </summary>
    public string? MapDevicePath(string devicePath)
    {
        var relative = devicePath.Replace('\\', '/');
        foreach (var prefix in new[] { "/mnt/sdcard/", "/sdcard/", "/storage/emulated/0/" })
        {
            if (relative.StartsWith(prefix, StringComparison.Ordinal))
            {
                relative = relative[prefix.Length..];
                break;
            }
        }
        relative = relative.TrimStart('/');
        var root = Path.GetFullPath(DeviceStorage);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
