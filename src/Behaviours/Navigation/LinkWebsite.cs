/*
 * Opens fixed pages in the browser through WebLinks, each address being a base URL from the
 * configuration with a path added.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Device;
using Trailbook.Engine.Objects;

namespace Trailbook.Navigation;

/// <summary>Opens the venue's and the maker's fixed web pages.</summary>
public sealed class LinkWebsite : Behaviour
{
    public void OstrelWeb() => OpenVenue("/");

    public void GiftShopWeb() => OpenVenue("/giftshop");

    public void SpotlightWeb() => OpenVenue("/spotlight");

    public void GettingHereOstrel() => OpenVenue("/gettinghere");

    public void GettingHereWeb() => OpenVenue("/gettinghere#directional");

    public void TicketsWeb() => OpenVenue("/tickets");

    public void DemoWeb() => WebLinks.Open(World, World.Config.Get(SettingNames.MakerUrl, "") + "/demo");

    /// <summary>
    /// Base and path are joined as they stand, so the path brings the slash and the setting should
    /// not end in one.
    /// </summary>
    private void OpenVenue(string path) => WebLinks.Open(World, World.Config.Get(SettingNames.VenueUrl, "") + path);
}
