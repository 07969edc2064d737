namespace Trailbook.ContentServer.Uploads;

/// <summary>The upload folder could not take a file: the server's fault, not the client's.</summary>
internal sealed class UploadStorageException(IOException inner) : IOException(inner.Message, inner);
