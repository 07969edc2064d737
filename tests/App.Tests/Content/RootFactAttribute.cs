namespace Trailbook.Tests.Content;

/// <summary>A test that mounts a file system runs where root may mount one (as CI does); otherwise it is skipped and says why.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (SmallDisk.CannotMount is { } reason)
        {
            Skip = reason;
        }
    }
}
