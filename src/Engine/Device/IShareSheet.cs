namespace Trailbook.Engine.Device;

/// <summary>Hands a file to the system's share action; the app does not learn the result.</summary>
public interface IShareSheet
{
    void Share(string filePath);
}
