/*
 * Runs the app against a loopback HTTPS server with a self-signed certificate and checks, in its
 * output and in a screenshot of the menu, that the failure is reported as a trust problem and not
 * as an unreachable server.
 */
using Trailbook.TestSupport;

namespace Trailbook.Journeys;

/// <summary>A content server whose certificate no one has signed, as a misconfigured or intercepted one presents.</summary>
public sealed class ServerTrustJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-trust-journey-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [DisplayFact]
    public async Task A_server_whose_certificate_is_not_trusted_is_named_as_such_and_not_as_an_outage()
    {
        using var certificate = SelfSignedCertificate.ForLoopback();
        // Declared after the certificate, so it is disposed first: the server stops before the
        // certificate it was given goes away.
        await using var server = await TempContentServer.StartAsync(certificate: certificate);

        var run = await AppProcess.RunAsync(_data, """
            wait 1
            expect-text certificate is not trusted, so its books are not listed
            screenshot 00-untrusted
            quit
            """, "--content-server", server.BaseUrl);

        run.AssertSucceeded();
        // Shows that the run really met TLS; over plain http no certificate would be judged.
        Assert.StartsWith("https://", server.BaseUrl, StringComparison.Ordinal);
        Assert.DoesNotContain("can't be reached", run.Output, StringComparison.Ordinal);
        Assert.Contains("certificate is not trusted", run.Output, StringComparison.Ordinal);
        Assert.True(Pixels.Detail(run.Screenshot("00-untrusted"), 40, 390, 460, 40) > 100, "the menu says why its books are not listed");
    }
}
