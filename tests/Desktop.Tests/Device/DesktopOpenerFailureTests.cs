/*
 * Runs a page opening and a photo share against an opener path that does not exist, then checks
 * the visitor's texts and the log. Both callbacks fill one list, so the texts are expected in call
 * order, and they must have arrived when Share returns because nothing waits for them.
 */
using Trailbook.Desktop.Device;
using Trailbook.Engine.Hosting;

namespace Trailbook.Desktop.Tests.Device;

/// <summary>The browser and the share action hand their work to the desktop's opener; when it is missing the visitor hears of it.</summary>
public sealed class DesktopOpenerFailureTests
{
    private const string MissingOpener = "/nowhere/xdg-open";

    [Fact]
    public void When_nothing_opens_a_page_or_a_photo_the_visitor_is_told_and_the_log_says_why()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("trailbook-share-").FullName;
        var photo = Path.Combine(folder, "photo.png");
        File.WriteAllBytes(photo, [1, 2, 3]);
        var told = new List<string>();

        new SystemBrowser(host.World.Log, MissingOpener) { Failed = told.Add }.Open(new Uri("https://www.ostrel.example/tickets"));
        new DesktopShareSheet(host.World.Log, MissingOpener) { Failed = told.Add }.Share(photo);

        // Deleted ahead of the assertions so that a failing one leaves no folder behind; the
        // checks below use the photo's path only as text.
        Directory.Delete(folder, recursive: true);
        Assert.Equal([SystemBrowser.FailedText, DesktopShareSheet.FailedText], told);
        Assert.Contains(host.Log, e => e.Message.StartsWith("No browser could open https://www.ostrel.example/tickets", StringComparison.Ordinal));
        Assert.Contains(host.Log, e => e.Message.StartsWith($"Nothing could share {photo}", StringComparison.Ordinal));
    }
}
