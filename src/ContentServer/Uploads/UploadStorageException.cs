namespace Trailbook.ContentServer.Uploads;

/// <summary>The upload folder could not take a file: the server's fault, not the client's.</summary>
internal sealed class UploadStorageException(IOException inner) : IOException(inner.Message, inner)
{
    private const int NoSpaceErrno = 28;
    private const int DiskFullWin32 = 0x70;
    private const int HandleDiskFullWin32 = 0x27;

    /// <summary>The disk is full: "507 Insufficient Storage" rather than a fault of the server's own.</summary>
    public bool IsDiskFull => (inner.HResult & 0xFFFF) is NoSpaceErrno or DiskFullWin32 or HandleDiskFullWin32;
}
