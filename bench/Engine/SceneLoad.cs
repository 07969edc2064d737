/*
 * Builds the scene's JSON once, hands it to a headless host, then times repeated loads of that
 * scene by name. Building the text stays outside the timing.
 */
using System.Text;
using Trailbook.Engine.Hosting;

namespace Trailbook.Bench.Engine;

/// <summary>A 5,000-object scene file from parse to active, synchronously.</summary>
public sealed class SceneLoad : IBenchmark
{
    public string Name => "scene_load_5k_objects_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var json = new StringBuilder("""{ "scene": "Big", "objects": [""");
        for (var i = 0; i < 5_000; i++)
        {
            // The comma goes before every object but the first, since JSON allows none after the
            // last.
            json.Append(i == 0 ? "" : ",")
                .Append($$"""{ "id": "o{{i}}", "name": "Object {{i}}", "position": [{{i}}, 0, 1], "rotation": [0, 45, 0],""")
                .Append($$"""  "components": [ { "type": "Ticker", "fields": { "ticks": {{i}} } } ] }""");
        }
        json.Append("] }");
        using var host = new HeadlessHost(debugLog: false);
        // Registered before the first load because the scene names its components by type, here
        // "Ticker".
        host.World.Scenes.Types.Register(typeof(Ticker));
        host.AddScene("Big", json.ToString());
        return Bench.Measure.MedianMilliseconds(() => host.World.Scenes.LoadScene("Big"), warmups: 3, runs: 11);
    }
}
