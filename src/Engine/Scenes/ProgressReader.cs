namespace Trailbook.Engine.Scenes;

/// <summary>Reads a stream into memory on a worker thread and tells the main thread how far it got.</summary>
internal sealed class ProgressReader
{
    private long _read;
    private long _length = 1;

    public float Fraction => Math.Clamp((float)Interlocked.Read(ref _read) / Math.Max(1, Interlocked.Read(ref _length)), 0f, 1f);

    public MemoryStream ReadAll(Stream stream, long length)
    {
        Interlocked.Exchange(ref _length, Math.Max(1, length));
        var memory = new MemoryStream((int)Math.Min(length, int.MaxValue));
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, n);
            Interlocked.Add(ref _read, n);
        }
        memory.Position = 0;
        return memory;
    }
}
