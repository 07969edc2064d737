using System.Globalization;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Device;

/// <summary>
/// The device's picture gallery: one folder per album under the shared pictures folder (in
/// device storage, or the desktop's own pictures folder when the "galleryFolder" setting says
/// "xdg"). A saved picture never replaces an earlier one: a name already taken gets " (2)",
/// " (3)"... before its extension.
/// </summary>
public sealed class Gallery
{
    /// <summary>Deployment setting: "device" (default, shared storage's Pictures) or "xdg" (the user's pictures folder).</summary>
    public const string FolderSetting = "galleryFolder";

    private readonly string _root;

    public Gallery(string root)
    {
        _root = root;
    }

    /// <summary>The gallery the world's settings name.</summary>
    public static Gallery Of(World world)
    {
        if (world.GetService<Gallery>() is { } gallery)
        {
            return gallery;
        }
        var choice = world.Config.Contains(FolderSetting) ? world.Config[FolderSetting].Trim() : "device";
        var root = choice == "xdg" ? DesktopPictures() : world.Folders.MapDevicePath("/sdcard/Pictures")!;
        gallery = new Gallery(root);
        world.AddService(gallery);
        return gallery;
    }

    public string AlbumFolder(string album) => Path.Combine(_root, album);

    /// <summary>Granted when the album folder exists or can be made; Denied otherwise.</summary>
    public GalleryPermission Prepare(string album)
    {
        try
        {
            Directory.CreateDirectory(AlbumFolder(album));
            return GalleryPermission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GalleryPermission.Denied;
        }
    }

    /// <summary>
    /// Writes the picture into the album under <paramref name="namePattern"/> with "{0}" filled by
    /// the time; returns the path. Safe to call from any thread; throws IOException when it cannot.
    /// </summary>
    public string Save(byte[] picture, string album, string namePattern, DateTime when)
    {
        var folder = AlbumFolder(album);
        Directory.CreateDirectory(folder);
        var name = string.Format(CultureInfo.InvariantCulture, namePattern, when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture));
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        var temp = AtomicFile.TempPathBeside(Path.Combine(folder, name));
        File.WriteAllBytes(temp, picture);
        try
        {
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(folder, n == 1 ? name : $"{stem} ({n}){extension}");
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 10_000)
                {
                }
            }
        }
        finally
        {
            AtomicFile.TryDelete(temp);
        }
    }

    private static string DesktopPictures()
    {
        var configured = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        return string.IsNullOrEmpty(configured)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures")
            : configured;
    }
}
