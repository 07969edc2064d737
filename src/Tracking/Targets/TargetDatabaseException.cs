namespace Trailbook.Tracking.Targets;

/// <summary>A target database file that cannot be used, naming the file and what is wrong with it.</summary>
public sealed class TargetDatabaseException : Exception
{
    private const string NotFound = "file not found";

    public TargetDatabaseException(string path, string reason, Exception? inner = null)
        : base($"target database '{path}': {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }

    /// <summary>The file is not there at all (not downloaded, or removed), rather than there and unusable.</summary>
    public bool IsMissing => Reason == NotFound;

    public static TargetDatabaseException Missing(string path) => new(path, NotFound);
}
