namespace Trailbook.Engine.Scenes;

/// <summary>How far a worker thread got reading a file, for the main thread.</summary>
internal sealed class ReadProgress
{
    private long _read;
    private long _length = 1;

    public float Fraction => Math.Clamp((float)Interlocked.Read(ref _read) / Math.Max(1, Interlocked.Read(ref _length)), 0f, 1f);

    public void Report(long read, long length)
    {
        Interlocked.Exchange(ref _length, Math.Max(1, length));
        Interlocked.Exchange(ref _read, read);
    }
}
