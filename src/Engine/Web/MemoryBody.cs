/*
 * Collects a response or local file in memory for WebRequest, which hands out Bytes once the
 * request is done without error. ReceiveAsync takes one of two paths: an announced length is read
 * into an array of exactly that size, while a negative one means unknown and grows a stream
 * through a pooled buffer. Bytes is set only after the whole body has arrived, and Abandon empties
 * it again on failure or release.
 */
using System.Buffers;

namespace Trailbook.Engine.Web;

/// <summary>
/// Keeps the body in memory, in one array sized from the announced length when there is one. A body longer
/// than the cap is refused before it is read when its length is announced, and aborted once it grows past it.
/// </summary>
internal sealed class MemoryBody : IBodySink
{
    private const int ChunkBytes = 128 * 1024;

    private readonly long _maxBytes;

    public MemoryBody(long maxBytes)
    {
        // No array can be longer than Array.MaxLength, so this also keeps the cast to int in
        // ReceiveAsync from overflowing.
        _maxBytes = Math.Min(maxBytes, Array.MaxLength);
    }

    public byte[] Bytes { get; private set; } = [];

    public async Task ReceiveAsync(Stream body, BodyHeaders headers, Action<long> received, CancellationToken cancellation)
    {
        var expectedLength = headers.Length;
        if (expectedLength > _maxBytes)
        {
            throw BodyRefusedException.TooLarge(expectedLength, _maxBytes);
        }
        if (expectedLength >= 0)
        {
            Bytes = await ReadKnownLengthAsync(body, (int)expectedLength, received, cancellation).ConfigureAwait(false);
            return;
        }
        using var memory = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            int n;
            while ((n = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the stream never exceeds the cap: with a cap of 10, 8
                // bytes held and 4 arriving, it throws for 12.
                if (memory.Length + n > _maxBytes)
                {
                    throw BodyRefusedException.TooLarge(memory.Length + n, _maxBytes);
                }
                memory.Write(buffer, 0, n);
                received(n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Bytes = memory.ToArray();
    }

    public void Abandon(WebFailure failure) => Bytes = [];

    private static async Task<byte[]> ReadKnownLengthAsync(Stream body, int length, Action<long> received, CancellationToken cancellation)
    {
        var bytes = new byte[length];
        var filled = 0;
        while (filled < length)
        {
            var n = await body.ReadAsync(bytes.AsMemory(filled, Math.Min(ChunkBytes, length - filled)), cancellation).ConfigureAwait(false);
            if (n == 0)
            {
                throw new IOException($"the body ended after {filled} of {length} bytes");
            }
            filled += n;
            received(n);
        }
        // The array is full (at once for length 0), so only a further read tells a proper end from
        // surplus bytes.
        var probe = new byte[1];
        if (await body.ReadAsync(probe, cancellation).ConfigureAwait(false) > 0)
        {
            throw new IOException($"the body is longer than the {length} bytes announced");
        }
        return bytes;
    }
}
