namespace Trailbook.ContentServer.Uploads;

/// <summary>A received file still in its hidden temp file; disposing it without committing removes it.</summary>
internal sealed class PendingUpload(string tempPath, string finalPath) : IDisposable
{
    private bool _committed;

    public string Name => Path.GetFileName(finalPath);

    public long Length => new FileInfo(_committed ? finalPath : tempPath).Length;

    public bool IsWave() => WaveHeader.IsWave(tempPath);

    public void Commit()
    {
        File.Move(tempPath, finalPath, overwrite: true);
        _committed = true;
    }

    public void Dispose()
    {
        if (!_committed)
        {
            File.Delete(tempPath);
        }
    }
}
