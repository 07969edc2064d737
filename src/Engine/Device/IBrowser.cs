namespace Trailbook.Engine.Device;

/// <summary>Opens a web address in the system browser; the app does not learn the result.</summary>
public interface IBrowser
{
    void Open(Uri address);
}
