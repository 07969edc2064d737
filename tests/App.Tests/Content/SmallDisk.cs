using System.Diagnostics;

namespace Trailbook.Tests.Content;

/// <summary>A small tmpfs mounted on a temporary folder, standing for a nearly full device; mounting needs root.</summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    private static readonly Lazy<string?> WhyNot = new(TryMountOnce);

    /// <summary>Null when a tmpfs can be mounted here, else why not (not root, or a container that forbids mounts).</summary>
    public static string? CannotMount => WhyNot.Value;

    public static SmallDisk Mount(int megabytes)
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-small-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", folder);
        return new SmallDisk(folder);
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static string? TryMountOnce()
    {
        if (Environment.UserName != "root")
        {
            return "mounting a small tmpfs as the data folder needs root";
        }
        try
        {
            Mount(1).Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "this machine does not let root mount a tmpfs: " + e.Message.Trim();
        }
    }

    private static void Run(string command, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)} failed: {error}");
        }
    }
}
