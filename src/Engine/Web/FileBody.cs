using System.Buffers;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Web;

/// <summary>
/// Streams the body into a file; a failed transfer removes the file, so no half file stays behind. A body
/// longer than the cap, or than the free space, is refused before it is read when its length is announced,
/// and aborted when it grows past the cap or the disk fills.
/// </summary>
internal sealed class FileBody : IBodySink
{
    private const int ChunkBytes = 256 * 1024;

    /// <summary>Room left beside a download, so that a disk filled to the last byte does not stop the settings from saving.</summary>
    private const long SpareBytes = 1 << 20;

    private readonly long _maxBytes;

    public FileBody(string path, long maxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    public async Task ReceiveAsync(Stream body, long expectedLength, Action<int> received, CancellationToken cancellation)
    {
        if (expectedLength > _maxBytes)
        {
            throw BodyRefusedException.TooLarge(expectedLength, _maxBytes);
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        if (expectedLength > 0 && FreeSpace.AvailableBytes(folder) is { } free && free < expectedLength + SpareBytes)
        {
            throw NoSpace(expectedLength, free);
        }
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        long total = 0;
        try
        {
            // Plain writes: the transfer already runs off the main thread, and emulated asynchronous file writes cost throughput.
            using var file = File.OpenHandle(Path, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None);
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(0, ChunkBytes), cancellation).ConfigureAwait(false)) > 0)
            {
                if (total + n > _maxBytes)
                {
                    throw BodyRefusedException.TooLarge(total + n, _maxBytes);
                }
                RandomAccess.Write(file, buffer.AsSpan(0, n), total);
                total += n;
                received(n);
            }
            if (expectedLength >= 0 && total != expectedLength)
            {
                throw new IOException($"the body ended after {total} of {expectedLength} bytes");
            }
        }
        catch (IOException e) when (e is not BodyRefusedException && FreeSpace.IsDiskFull(e))
        {
            throw NoSpace(Math.Max(expectedLength, total + ChunkBytes), FreeSpace.AvailableBytes(folder) ?? 0);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Abandon() => AtomicFile.TryDelete(Path);

    private static BodyRefusedException NoSpace(long needed, long free) => BodyRefusedException.NoSpace(needed, free);
}
