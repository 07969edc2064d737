/*
 * Checks how InternetChecker combines the device's reachability with the ConnectivityVerifier's
 * probe into Offline, Pending, Wifi or Data. The probes are files in a temporary folder or a
 * loopback port, so no outside network is needed. Both components are added while their object is
 * inactive, so the verifier has its address and expected answer before it starts.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Web;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class InternetCheckerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Static state outlives the host, so it is reset after each row; otherwise the next test could
    /// meet this one's checker.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "http://127.0.0.1:9/never", "Offline")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "", "Pending")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "probe.txt", "Wifi")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "probe.txt", "Data")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "missing.txt", "Offline")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "http://127.0.0.1:9/never", "Offline")]
    public async Task The_status_follows_reachability_first_then_the_verifier(NetworkReachability reachability, string probe, string expected)
    {
        var folder = Path.Combine(_host.DataRoot, "served");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "probe.txt"), "ok");
        _host.World.Web.ReachabilityOverride = reachability;
        var scripts = _host.CreateObject("ScriptsContainer");
        scripts.SetActive(false);
        var checker = scripts.AddComponent<InternetChecker>();
        var verifier = scripts.AddComponent<ConnectivityVerifier>();
        verifier.probeUrl = probe.StartsWith("http", StringComparison.Ordinal) ? probe : new Uri(Path.Combine(folder, probe)).AbsoluteUri;
        verifier.expectedResponse = "ok";
        scripts.SetActive(true);
        // The empty row skips the wait, so the checker is asked before the host has taken a step
        // and the verdict is still Pending.
        if (probe.Length > 0)
        {
            await _host.WaitUntilAsync("the connectivity verdict", () => verifier.Status != ConnectivityStatus.Pending, TimeSpan.FromSeconds(20));
        }

        // The field stays null until CheckStatus is called, which works out the text and stores
        // it.
        Assert.Null(checker.status);
        Assert.Equal(expected, checker.CheckStatus());
        Assert.Equal(expected, checker.status);
        Assert.Same(checker, InternetChecker.instance);
        Assert.True(_host.Logged("Reachability: " + reachability));
    }
}
