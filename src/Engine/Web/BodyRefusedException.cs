namespace Trailbook.Engine.Web;

/// <summary>A body that must not be kept: larger than allowed, or than the free space. Retrying cannot heal it.</summary>
internal sealed class BodyRefusedException : IOException
{
    private BodyRefusedException(string message, WebFailure kind, long spaceNeededBytes)
        : base(message)
    {
        Kind = kind;
        SpaceNeededBytes = spaceNeededBytes;
    }

    public WebFailure Kind { get; }

    /// <summary>How many bytes the body needed on disk when the disk was too full; 0 for other refusals.</summary>
    public long SpaceNeededBytes { get; }

    public static BodyRefusedException TooLarge(long bytes, long maxBytes) =>
        new($"the body of {bytes} bytes is larger than the {maxBytes} bytes allowed", WebFailure.TooLarge, 0);

    public static BodyRefusedException OverBudget(long bytes, ByteBudget budget) =>
        new($"the body of {bytes} bytes would take the downloads past the {budget.Bytes} bytes they may take in all ({budget.LeftBytes} left)", WebFailure.TooLarge, 0);

    public static BodyRefusedException NoSpace(long neededBytes, long freeBytes) =>
        new($"the body of {neededBytes} bytes does not fit in the {freeBytes} bytes free on the disk", WebFailure.NoSpace, neededBytes);
}
