namespace Trailbook.Tracking.Cameras;

/// <summary>
/// Image buffers handed back once nothing reads them any more, so that a camera running at 30 frames a second
/// does not give the collector a new image every frame. Safe to use from any thread.
/// </summary>
public sealed class BufferPool<T>
{
    private readonly object _lock = new();
    private readonly Stack<T[]> _spare = new();
    private readonly int _keep;

    /// <param name="keep">Spare buffers kept at most; more come back only while frames pile up, and are let go.</param>
    public BufferPool(int keep = 4)
    {
        _keep = keep;
    }

    /// <summary>A buffer of exactly <paramref name="length"/> items, its old contents left in it.</summary>
    public T[] Rent(int length)
    {
        lock (_lock)
        {
            while (_spare.TryPop(out var spare))
            {
                if (spare.Length == length)
                {
                    return spare;
                }
            }
        }
        return GC.AllocateUninitializedArray<T>(length);
    }

    /// <summary>Gives a buffer back; the caller must not touch it afterwards.</summary>
    public void Return(T[] buffer)
    {
        lock (_lock)
        {
            if (_spare.Count < _keep)
            {
                _spare.Push(buffer);
            }
        }
    }
}
