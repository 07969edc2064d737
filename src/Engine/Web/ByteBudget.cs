namespace Trailbook.Engine.Web;

/// <summary>
/// A limit that several downloads share: the bytes they announce or receive in all. Each file has its own cap, but
/// a book of many files must not be able to fill the device; a body that would go past the budget is refused as too
/// large, and a body that fails gives back what it took. Safe on any thread.
/// </summary>
public sealed class ByteBudget
{
    private long _left;

    public ByteBudget(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        Bytes = bytes;
        _left = bytes;
    }

    public long Bytes { get; }

    public long LeftBytes => Interlocked.Read(ref _left);

    internal bool TryTake(long bytes)
    {
        while (true)
        {
            var left = Interlocked.Read(ref _left);
            if (bytes > left)
            {
                return false;
            }
            if (Interlocked.CompareExchange(ref _left, left - bytes, left) == left)
            {
                return true;
            }
        }
    }

    internal void GiveBack(long bytes) => Interlocked.Add(ref _left, bytes);
}
