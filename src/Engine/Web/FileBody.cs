using System.Buffers;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Web;

/// <summary>Streams the body into a file; a failed transfer removes the file, so no half file stays behind.</summary>
internal sealed class FileBody : IBodySink
{
    private const int ChunkBytes = 256 * 1024;

    public FileBody(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public async Task ReceiveAsync(Stream body, long expectedLength, Action<int> received, CancellationToken cancellation)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            // Plain writes: the transfer already runs off the main thread, and emulated asynchronous file writes cost throughput.
            using var file = File.OpenHandle(Path, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None);
            long total = 0;
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(0, ChunkBytes), cancellation).ConfigureAwait(false)) > 0)
            {
                RandomAccess.Write(file, buffer.AsSpan(0, n), total);
                total += n;
                received(n);
            }
            if (expectedLength >= 0 && total != expectedLength)
            {
                throw new IOException($"the body ended after {total} of {expectedLength} bytes");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Abandon() => AtomicFile.TryDelete(Path);
}
