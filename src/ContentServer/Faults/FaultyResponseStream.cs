/*
 * Passes a response body on to the server's stream while applying a rate and a byte limit.
 * WriteAsync trims each buffer to what the limit still allows and hands it to SendAsync, which
 * paces it and advances the running total. At the limit the stream flushes, aborts the connection
 * if a drop is due, and swallows whatever follows.
 */
using System.Diagnostics;

namespace Trailbook.ContentServer.Faults;

/// <summary>The response body seen through the body faults: throttled, cut short, or cut off with the connection.</summary>
internal sealed class FaultyResponseStream(Stream inner, BodyFaults faults, HttpContext context) : Stream
{
    private static readonly TimeSpan DrainTime = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The smaller limit wins: a drop at 100 with a truncation at 40 stops at 40, and the drop is
    /// never reached. With neither set, the limit is out of practical reach.
    /// </summary>
    private readonly long _limit = Math.Min(faults.DropAfter ?? long.MaxValue, faults.TruncateAt ?? long.MaxValue);
    private readonly Stopwatch _clock = new();
    private long _written;
    /// <summary>
    /// Once set, writes succeed without sending, so the code producing the body runs to its end
    /// without an error.
    /// </summary>
    private bool _discarding;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_discarding)
        {
            return;
        }

        // With a limit of 100 and 80 bytes written, a 50-byte buffer is cut to 20. The result
        // never exceeds the buffer's length, so the cast cannot overflow.
        var allowed = (int)Math.Min(buffer.Length, _limit - _written);
        await SendAsync(buffer[..allowed], cancellationToken).ConfigureAwait(false);
        if (_written < _limit)
        {
            return;
        }

        _discarding = true;
        await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
        if (faults.DropAfter is { } drop && _written >= drop)
        {
            // A flush only hands the bytes to the transport; aborting at once would lose them, headers included.
            await Task.Delay(DrainTime, cancellationToken).ConfigureAwait(false);
            context.Abort();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        _discarding ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    public override void Flush() => throw new NotSupportedException("Response bodies are written asynchronously.");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("Response bodies are written asynchronously.");

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private async Task SendAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken)
    {
        if (faults.BytesPerSecond is not { } rate)
        {
            await inner.WriteAsync(data, cancellationToken).ConfigureAwait(false);
            _written += data.Length;
            return;
        }

        // Starting a running stopwatch changes nothing, so the pace is measured from the first
        // write across the whole body.
        _clock.Start();
        // At least one byte, since a rate below 10 would give an empty slice and an endless loop.
        var slice = Math.Max(1, rate / 10);
        while (!data.IsEmpty)
        {
            // At 1000 bytes per second, 300 bytes written after 0.25 seconds are 0.05 seconds
            // early, so the next slice waits that long.
            var due = TimeSpan.FromSeconds((double)_written / rate) - _clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                await Task.Delay(due, cancellationToken).ConfigureAwait(false);
            }

            var part = data[..Math.Min(slice, data.Length)];
            await inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            _written += part.Length;
            data = data[part.Length..];
        }
    }
}
