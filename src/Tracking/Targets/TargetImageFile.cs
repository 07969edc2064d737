using Microsoft.Win32.SafeHandles;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// The DAT file a loaded database reads its page images from when they are needed, held open for as long as the
/// database lives: a pair replaced by a new download (written beside and renamed) leaves this one readable as it was
/// checked. Reads may come from any thread.
/// </summary>
internal sealed class TargetImageFile : IDisposable
{
    private readonly SafeFileHandle _handle;

    public TargetImageFile(string path, SafeFileHandle handle)
    {
        Path = path;
        _handle = handle;
    }

    public string Path { get; }

    public byte[] Read(long offset, int length)
    {
        var bytes = new byte[length];
        var (start, wanted) = (offset, length);
        var span = bytes.AsSpan();
        while (!span.IsEmpty)
        {
            var read = RandomAccess.Read(_handle, span, offset);
            if (read == 0)
            {
                throw new TargetDatabaseException(Path, $"truncated: the file ends inside the {wanted} bytes at offset {start}");
            }
            span = span[read..];
            offset += read;
        }
        return bytes;
    }

    public void Dispose() => _handle.Dispose();
}
