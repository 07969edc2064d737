namespace Trailbook.ContentServer.Uploads;

/// <summary>The upload folder: a file appears under its name only once it has been received whole.</summary>
internal sealed class UploadStore(string folder)
{
    public async Task<PendingUpload> ReceiveAsync(string name, Stream body, CancellationToken cancellationToken)
    {
        var tempPath = Path.Combine(folder, ".upload-" + Guid.NewGuid().ToString("N") + ".part");
        var upload = new PendingUpload(tempPath, Path.Combine(folder, name));
        try
        {
            var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.Asynchronous);
            await using (stream.ConfigureAwait(false))
            {
                await body.CopyToAsync(stream, cancellationToken).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }

            return upload;
        }
        catch
        {
            upload.Dispose();
            throw;
        }
    }

    /// <summary>The stored upload a request path segment names, if any.</summary>
    public string? Find(string segment)
    {
        if (!UploadName.TrySanitise(segment, out var name))
        {
            return null;
        }

        var path = Path.Combine(folder, name);
        return File.Exists(path) ? path : null;
    }
}
