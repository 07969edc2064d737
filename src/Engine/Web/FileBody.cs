using System.Buffers;
using System.Net.Http.Headers;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Web;

/// <summary>
/// Streams the body into a file; a failed transfer removes the file, so no half file stays behind. A body
/// longer than the cap, or than the free space, is refused before it is read when its length is announced,
/// and aborted when it grows past the cap or the disk fills. A resumable download keeps what arrived when the
/// transfer breaks off, with the server's entity tag beside it, and asks next time for the rest of that same
/// file (Range with If-Range); a server that sends the whole file instead starts it over.
/// </summary>
internal sealed class FileBody : IBodySink
{
    private const int ChunkBytes = 256 * 1024;

    /// <summary>Room left beside a download, so that a disk filled to the last byte does not stop the settings from saving.</summary>
    private const long SpareBytes = 1 << 20;

    private readonly long _maxBytes;
    private readonly bool _resumable;
    private readonly ByteBudget? _budget;
    private long _offered;
    private long _taken;

    public FileBody(string path, long maxBytes, bool resumable = false, ByteBudget? budget = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _resumable = resumable;
        _budget = budget;
    }

    public string Path { get; }

    /// <summary>The bytes kept from an earlier transfer.</summary>
    public long ResumedBytes { get; private set; }

    /// <summary>Where a resumable download keeps the entity tag of the file it holds part of.</summary>
    public static string ResumeRecordOf(string path) => path + ".etag";

    public void Prepare(HttpRequestMessage request)
    {
        if (!_resumable)
        {
            return;
        }
        try
        {
            var info = new FileInfo(Path);
            var record = ResumeRecordOf(Path);
            if (info.Exists && info.Length > 0 && File.Exists(record)
                && EntityTagHeaderValue.TryParse(File.ReadAllText(record).Trim(), out var tag) && !tag.IsWeak)
            {
                request.Headers.Range = new RangeHeaderValue(info.Length, null);
                request.Headers.IfRange = new RangeConditionHeaderValue(tag);
                _offered = info.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _offered = 0;
        }
    }

    public async Task ReceiveAsync(Stream body, BodyHeaders headers, Action<long> received, CancellationToken cancellation)
    {
        var offset = headers.RangeStart ?? 0;
        if (offset != 0 && offset != _offered)
        {
            throw new IOException($"the server sent the file from byte {offset}, not from byte {_offered}");
        }
        var expectedLength = offset > 0 ? headers.RangeTotal ?? -1 : headers.Length;
        if (expectedLength > _maxBytes)
        {
            throw BodyRefusedException.TooLarge(expectedLength, _maxBytes);
        }
        if (expectedLength > 0)
        {
            Take(expectedLength);
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        if (expectedLength > 0 && FreeSpace.AvailableBytes(folder) is { } free && free < expectedLength - offset + SpareBytes)
        {
            throw BodyRefusedException.NoSpace(expectedLength - offset, free);
        }
        if (_resumable)
        {
            KeepRecord(headers.ETag);
        }
        ResumedBytes = offset;
        received(offset);
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        var total = offset;
        try
        {
            // Plain writes: the transfer already runs off the main thread, and emulated asynchronous file writes cost throughput.
            using var file = File.OpenHandle(Path, offset > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None);
            if (offset > 0)
            {
                RandomAccess.SetLength(file, offset);
            }
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(0, ChunkBytes), cancellation).ConfigureAwait(false)) > 0)
            {
                if (total + n > _maxBytes)
                {
                    throw BodyRefusedException.TooLarge(total + n, _maxBytes);
                }
                if (total + n > _taken)
                {
                    Take(total + n - _taken);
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
            throw BodyRefusedException.NoSpace(Math.Max(expectedLength, total + ChunkBytes) - offset, FreeSpace.AvailableBytes(folder) ?? 0);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Charges the shared budget for bytes this body announces or receives beyond what it took already.</summary>
    private void Take(long bytes)
    {
        if (_budget is null)
        {
            return;
        }
        if (!_budget.TryTake(bytes))
        {
            throw BodyRefusedException.OverBudget(_taken + bytes, _budget);
        }
        _taken += bytes;
    }

    /// <summary>A transfer that broke off keeps its part for resuming; anything else removes it. The budget gets its bytes back.</summary>
    public void Abandon(WebFailure failure)
    {
        _budget?.GiveBack(Interlocked.Exchange(ref _taken, 0));
        if (!_resumable || failure != WebFailure.Transient)
        {
            AtomicFile.TryDelete(Path);
            AtomicFile.TryDelete(ResumeRecordOf(Path));
        }
    }

    /// <summary>
    /// Without a strong entity tag a part cannot be matched to its file later, so it is not kept for resuming; a
    /// record that cannot be written only costs the resume, never the download.
    /// </summary>
    private void KeepRecord(string? etag)
    {
        var record = ResumeRecordOf(Path);
        AtomicFile.TryDelete(record);
        if (etag is null)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(record, etag);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(record);
        }
    }
}
