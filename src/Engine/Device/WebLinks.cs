namespace Trailbook.Engine.Device;

/// <summary>Hands http and https addresses to the system browser; anything else is refused and logged.</summary>
public static class WebLinks
{
    public static bool Open(World world, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            world.Log.Warning($"not opening '{address}': only http and https addresses are opened");
            return false;
        }
        var browser = world.GetService<IBrowser>();
        if (browser is null)
        {
            world.Log.Warning($"no browser to open {uri}");
            return false;
        }
        browser.Open(uri);
        return true;
    }
}
