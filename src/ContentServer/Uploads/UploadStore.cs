namespace Trailbook.ContentServer.Uploads;

/// <summary>The upload folder: a file appears under its name only once it has been received whole, and never over another.</summary>
internal sealed class UploadStore(string folder)
{
    private readonly Lock _naming = new();

    public async Task<PendingUpload> ReceiveAsync(string name, Stream body, CancellationToken cancellationToken)
    {
        var tempPath = Path.Combine(folder, ".upload-" + Guid.NewGuid().ToString("N") + ".part");
        var upload = new PendingUpload(tempPath, folder, name, _naming);
        try
        {
            // Only reading the form is the client's part: opening, writing, flushing and closing the file are the folder's.
            var stream = Stored(() => new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.Asynchronous));
            try
            {
                var buffer = new byte[81920];
                int n;
                while ((n = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
                {
                    await Stored(stream.WriteAsync(buffer.AsMemory(0, n), cancellationToken).AsTask()).ConfigureAwait(false);
                }

                await Stored(stream.FlushAsync(cancellationToken)).ConfigureAwait(false);
                Stored(() =>
                {
                    stream.Flush(flushToDisk: true);
                    return 0;
                });
            }
            finally
            {
                await Stored(stream.DisposeAsync().AsTask()).ConfigureAwait(false);
            }

            return upload;
        }
        catch
        {
            upload.Dispose();
            throw;
        }
    }

    private static T Stored<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (IOException e)
        {
            throw new UploadStorageException(e);
        }
    }

    /// <summary>Tells a failure of the upload folder apart from a form that breaks off while it is read.</summary>
    private static async Task Stored(Task write)
    {
        try
        {
            await write.ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw new UploadStorageException(e);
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
