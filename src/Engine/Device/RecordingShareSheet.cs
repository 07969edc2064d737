namespace Trailbook.Engine.Device;

/// <summary>A share action that only remembers what it was handed: for headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<string> Shared { get; } = new();

    public void Share(string filePath) => Shared.Add(filePath);
}
