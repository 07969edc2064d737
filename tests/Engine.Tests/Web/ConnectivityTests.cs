/*
 * Checks how the engine settles network reachability and how a ConnectivityVerifier turns a probe
 * of a URL into a status. The reachability tests build a HeadlessHost from an AppConfig; the
 * verifier tests probe a content server that is started afresh for each test. They add verifiers
 * through AddVerifier, then let the host run until the status changes. Reachability is forced
 * through ReachabilityOverride first, so a verdict does not depend on the network of the machine
 * running the tests.
 */
using System.Net;
using System.Net.Sockets;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Web;

public sealed class ConnectivityTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private TempContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await TempContentServer.StartAsync(faults: new FaultPlan());
        // The body ends in a line feed that the expected text "ostrel-ok" lacks, so a Verified
        // verdict also shows that the comparison does not demand an identical body.
        _server.Put("/probe.txt", "ostrel-ok\n"u8.ToArray());
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData("offline", NetworkReachability.NotReachable)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(" LAN ", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_network_setting_fixes_the_reachability_and_a_test_override_wins_over_it(string setting, NetworkReachability expected)
    {
        var config = new AppConfig();
        config[WebService.NetworkSetting] = setting;
        using var host = new HeadlessHost(config: config);

        Assert.Equal(expected, host.World.Web.Reachability);
        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, host.World.Web.Reachability);
    }

    [Fact]
    public void An_unknown_network_setting_is_reported_and_the_interfaces_decide()
    {
        var config = new AppConfig();
        config[WebService.NetworkSetting] = "satellite";
        using var host = new HeadlessHost(config: config);

        // The value depends on the machine's own interfaces, so the test asks no more than that it
        // is a defined one.
        Assert.True(Enum.IsDefined(host.World.Web.Reachability));
        Assert.Contains(host.Log, e => e.Message.Contains("satellite", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty expected text accepts the answer whatever it says. A path the server was never
    /// given still gets an answer, so it is a Mismatch and not an Error.
    /// </summary>
    [Theory]
    [InlineData("/probe.txt", "ostrel-ok", ConnectivityStatus.Verified)]
    [InlineData("/probe.txt", "", ConnectivityStatus.Verified)]
    [InlineData("/probe.txt", "something else", ConnectivityStatus.Mismatch)]
    [InlineData("/nowhere.txt", "ostrel-ok", ConnectivityStatus.Mismatch)]
    public async Task The_verifier_is_pending_until_the_probe_answers_then_judges_the_answer(string path, string expected, ConnectivityStatus verdict)
    {
        using var host = new HeadlessHost();
        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var verifier = AddVerifier(host, _server.Url(path), expected);

        // Holds without a wait because the host has not been stepped since the verifier was added.
        Assert.Equal(ConnectivityStatus.Pending, verifier.Status);
        await host.WaitUntilAsync("the connectivity verdict", () => verifier.Status != ConnectivityStatus.Pending, Patience);
        Assert.Equal(verdict, verifier.Status);
        Assert.Same(verifier, ConnectivityVerifier.Of(host.World));
    }

    [Fact]
    public async Task No_answer_is_an_error_and_no_network_is_offline_until_the_network_returns()
    {
        using var host = new HeadlessHost();
        host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        // An empty expected text would accept any answer, so the Error awaited below has to come
        // from the failed connection.
        var dead = AddVerifier(host, $"http://127.0.0.1:{ClosedPort()}/probe.txt", "");
        var live = AddVerifier(host, _server.Url("/probe.txt"), "ostrel-ok");
        host.Step();
        Assert.Equal(ConnectivityStatus.Offline, live.Status);

        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;

        await host.WaitUntilAsync("both verdicts", () => dead.Status == ConnectivityStatus.Error && live.Status == ConnectivityStatus.Verified, Patience);
    }

    [Fact]
    public async Task Repeated_probes_ask_only_whether_the_file_changed_and_a_changed_answer_is_judged_again()
    {
        using var host = new HeadlessHost();
        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var probe = _server.Faults.For("/probe.txt");
        var verifier = AddVerifier(host, _server.Url("/probe.txt"), "ostrel-ok");
        verifier.verifiedIntervalSeconds = 0.05f;

        await host.WaitUntilAsync("three probes", () => probe.Requests >= 3, Patience);
        Assert.Equal(ConnectivityStatus.Verified, verifier.Status);
        var seen = probe.Seen;
        Assert.Equal("", seen[0].IfNoneMatch);
        // Later probes send back the entity tag of an earlier answer, a quoted run of hex digits;
        // the first probe has none to send.
        Assert.All(seen.Skip(1), r => Assert.Matches("^\"[0-9a-f]+\"$", r.IfNoneMatch));

        _server.Put("/probe.txt", "closed for the winter\n"u8.ToArray());
        await host.WaitUntilAsync("the changed answer's verdict", () => verifier.Status == ConnectivityStatus.Mismatch, Patience);
    }

    private static ConnectivityVerifier AddVerifier(HeadlessHost host, string url, string expected)
    {
        var o = host.CreateObject("ScriptsContainer");
        // Inactive while its fields are filled in, so that the verifier does not become active
        // with its URL and expected text unset.
        o.SetActive(false);
        var verifier = o.AddComponent<ConnectivityVerifier>();
        verifier.probeUrl = url;
        verifier.expectedResponse = expected;
        verifier.retryIntervalSeconds = 0.05f;
        o.SetActive(true);
        return verifier;
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is disposed on return, after the
    /// number has been read, so nothing listens there any more.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
