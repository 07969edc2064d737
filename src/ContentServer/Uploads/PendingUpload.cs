namespace Trailbook.ContentServer.Uploads;

/// <summary>A received file still in its hidden temp file; disposing it without committing removes it.</summary>
internal sealed class PendingUpload(string tempPath, string finalPath) : IDisposable
{
    private bool committed;

    public string Name => Path.GetFileName(finalPath);

    public long Length => new FileInfo(committed ? finalPath : tempPath).Length;

    public bool IsWave() => WaveHeader.IsWave(tempPath);

    public void Commit()
    {
        File.Move(tempPath, finalPath, overwrite: true);
        committed = true;
    }

    public void Dispose()
    {
        if (!committed)
        {
            File.Delete(tempPath);
        }
    }
}
