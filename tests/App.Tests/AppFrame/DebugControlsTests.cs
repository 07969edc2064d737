/*
 * Runs one component on a headless host for each pairing of debug log and "debugControls" setting,
 * and reads from its object's own active flag whether it stayed on screen.
 */
using Trailbook.AppFrame;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;

namespace Trailbook.Tests.AppFrame;

/// <summary>Developer controls stay off a visitor's screen unless the detailed log or the deployment switch asks for them.</summary>
public sealed class DebugControlsTests
{
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, "true", true)]
    [InlineData(false, "false", false)]
    [InlineData(false, "yes please", false)]
    public void The_controls_show_only_with_the_debug_log_or_the_setting(bool debugLog, string? setting, bool shown)
    {
        var config = new AppConfig();
        // A null case leaves the key out, so a missing entry is tried apart from "false" and from
        // text that is no boolean.
        if (setting is not null)
        {
            config["debugControls"] = setting;
        }
        using var host = new HeadlessHost(config: config, debugLog: debugLog);
        var flips = host.CreateObject("Flips");
        flips.AddComponent<DebugControls>();
        host.Step();

        Assert.Equal(shown, flips.ActiveSelf);
    }
}
