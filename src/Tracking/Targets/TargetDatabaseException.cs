namespace Trailbook.Tracking.Targets;

/// <summary>A target database file that cannot be used, naming the file and what is wrong with it.</summary>
public sealed class TargetDatabaseException : Exception
{
    public TargetDatabaseException(string path, string reason, Exception? inner = null)
        : base($"target database '{path}': {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
