namespace Trailbook.Tests.Content;

/// <summary>A test that mounts a file system runs as root (as CI does); otherwise it is skipped and says why.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "mounting a small tmpfs as the data folder needs root";
        }
    }
}
