namespace Trailbook.ContentServer.Faults;

/// <summary>A snapshot of the body faults of one rule, taken when a request arrives.</summary>
internal sealed record BodyFaults(long? DropAfter, long? TruncateAt, int? BytesPerSecond, ReplacementBody? Replacement)
{
    public static readonly BodyFaults None = new(null, null, null, null);
}
