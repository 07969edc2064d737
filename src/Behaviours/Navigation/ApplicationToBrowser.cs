using Trailbook.Engine.Device;
using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>Opens the address a button gives.</summary>
public sealed class ApplicationToBrowser : Behaviour
{
    public void OpenWebsite(string UrlWebsite) => WebLinks.Open(World, UrlWebsite);
}
