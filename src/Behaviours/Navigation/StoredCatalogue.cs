/*
 * Keeps the catalogue text in one file under the persistent data folder, with PathIn giving Read
 * and Write the same path. Write creates the folder and stores the text through AtomicFile. In
 * both, I/O and access failures become a logged warning, and Read then returns null.
 */
using Trailbook.Engine;
using Trailbook.Engine.Storage;

namespace Trailbook.Navigation;

/// <summary>The last catalogue the menu read, kept on the device so that the menu lists the books offline too.</summary>
public static class StoredCatalogue
{
    public static string PathIn(World world) => Path.Combine(world.Folders.PersistentData, "catalogue", "data.xml");

    public static string? Read(World world)
    {
        var path = PathIn(world);
        try
        {
            // Null also stands for a file that does not exist yet, which logs nothing.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"the stored catalogue {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public static void Write(World world, string text)
    {
        var path = PathIn(world);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"the catalogue could not be kept for offline use in {path}: {e.Message}");
        }
    }
}
