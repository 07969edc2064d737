/*
 * Checks the components that send visitors to web pages, plus the info button that swaps objects.
 * Host registers a RecordingBrowser as the IBrowser service, so opened addresses are collected in
 * a list that the tests compare. Each test disposes the host it receives.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Device;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;
using Trailbook.Navigation;

namespace Trailbook.Tests.Navigation;

public sealed class LinkTests
{
    private static (HeadlessHost, RecordingBrowser) Host()
    {
        // Neither base URL ends in a slash, so the expected venue root shows one being added.
        var config = new AppConfig { [SettingNames.VenueUrl] = "https://www.ostrel.example", [SettingNames.MakerUrl] = "https://maker.example" };
        var host = new HeadlessHost(config: config);
        var browser = new RecordingBrowser();
        host.World.AddService<IBrowser>(browser);
        return (host, browser);
    }

    [Fact]
    public void Venue_and_maker_pages_are_built_from_their_base_urls_with_fragments_kept()
    {
        var (host, browser) = Host();
        using (host)
        {
            var links = host.CreateObject("links").AddComponent<LinkWebsite>();
            links.OstrelWeb();
            links.GettingHereOstrel();
            links.GettingHereWeb();
            links.TicketsWeb();
            links.DemoWeb();
            // Compares the text and order of the opened addresses; the "#" before "directional"
            // must survive as a fragment marker and not be escaped.
            Assert.Equal(
                ["https://www.ostrel.example/", "https://www.ostrel.example/gettinghere", "https://www.ostrel.example/gettinghere#directional",
                 "https://www.ostrel.example/tickets", "https://maker.example/demo"],
                browser.Opened.Select(u => u.OriginalString));
        }
    }

    /// <summary>
    /// The first row has a space in its path and must still open. Only the number of opened pages
    /// is checked, so the resulting encoding is not covered.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?c=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_browser(string address, bool opened)
    {
        var (host, browser) = Host();
        using (host)
        {
            host.CreateObject("b").AddComponent<ApplicationToBrowser>().OpenWebsite(address);
            Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
        }
    }

    [Fact]
    public void Info_click_hides_then_shows_and_empty_lists_are_harmless()
    {
        var (host, _) = Host();
        using (host)
        {
            var info = host.CreateObject("info").AddComponent<InfoOneClick>();
            // Clicked before either list is assigned; an exception here would fail the test.
            info.ClickDisableOthers();
            var cube = host.CreateObject("cube");
            var button = host.CreateObject("button");
            button.SetActive(false);
            info.disableCube = [cube];
            info.enableInfoButton = [button];
            info.ClickDisableOthers();
            Assert.Equal((false, true), (cube.ActiveSelf, button.ActiveSelf));
        }
    }
}
