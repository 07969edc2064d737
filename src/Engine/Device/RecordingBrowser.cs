namespace Trailbook.Engine.Device;

/// <summary>A browser that only remembers what it was asked to open: for headless runs.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri address) => Opened.Add(address);
}
