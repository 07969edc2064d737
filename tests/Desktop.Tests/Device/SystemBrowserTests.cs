/*
 * Gives SystemBrowser an opener path that does not exist and collects what its Failed callback
 * receives, so one call to Open shows both the visitor's text and the log entry naming the
 * address.
 */
using Trailbook.Desktop.Device;
using Trailbook.Engine.Hosting;

namespace Trailbook.Desktop.Tests.Device;

public sealed class SystemBrowserTests
{
    [Fact]
    public void When_no_browser_opens_the_visitor_is_told_and_the_log_says_why()
    {
        using var host = new HeadlessHost();
        var told = new List<string>();
        var browser = new SystemBrowser(host.World.Log, "/nowhere/xdg-open") { Failed = told.Add };

        browser.Open(new Uri("https://www.ostrel.example/tickets"));

        Assert.Equal([SystemBrowser.FailedText], told);
        Assert.Contains(host.Log, e => e.Message.StartsWith("No browser could open https://www.ostrel.example/tickets", StringComparison.Ordinal));
    }
}
