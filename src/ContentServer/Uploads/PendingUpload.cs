namespace Trailbook.ContentServer.Uploads;

/// <summary>
/// A received file still in its hidden temp file; disposing it without committing removes it. Committing
/// never replaces an upload already acknowledged: a name that is taken gets a number ("name-1.wav").
/// </summary>
internal sealed class PendingUpload(string tempPath, string folder, string name, Lock naming) : IDisposable
{
    private const int MaxSuffix = 100_000;

    private string? _committedPath;

    public string Name => Path.GetFileName(_committedPath ?? Path.Combine(folder, name));

    public long Length => new FileInfo(_committedPath ?? tempPath).Length;

    public bool IsWave() => WaveHeader.IsWave(tempPath);

    /// <summary>Stores the file under the first free name; returns the name it was stored under.</summary>
    public string Commit()
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        // One commit at a time picks a name: a free name seen by two uploads at once would otherwise go to both.
        lock (naming)
        {
            for (var n = 0; n < MaxSuffix; n++)
            {
                var candidate = Path.Combine(folder, n == 0 ? name : $"{stem}-{n}{extension}");
                if (!File.Exists(candidate))
                {
                    File.Move(tempPath, candidate, overwrite: false);
                    _committedPath = candidate;
                    return Name;
                }
            }
        }
        throw new IOException($"no free name for {name} in the upload folder");
    }

    public void Dispose()
    {
        if (_committedPath is null)
        {
            File.Delete(tempPath);
        }
    }
}
