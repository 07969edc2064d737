using Trailbook.Engine.Core;

namespace Trailbook.Engine.Storage;

/// <summary>What a store does with a file it cannot use: keeps it aside as ".bad" for whoever can mend it, never overwrites it.</summary>
internal static class StoreFile
{
    public const string AsideExtension = ".bad";

    /// <summary>Moves the file to path + ".bad" (or ".N.bad" when that is taken) and says so; false, with a log line, when it cannot be moved.</summary>
    public static bool MoveAside(string path, string why, Log log)
    {
        var aside = path + AsideExtension;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.{n}{AsideExtension}";
        }
        try
        {
            File.Move(path, aside);
            log.Error($"{path} {why}; it was kept as {aside} and the app goes on without it");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} {why} and could not be moved aside ({e.Message}); changes of this run will not be saved over it");
            return false;
        }
    }

    /// <summary>True when the error says the file exists but this process may not read it.</summary>
    public static bool IsUnreadable(Exception e) => e is UnauthorizedAccessException;
}
