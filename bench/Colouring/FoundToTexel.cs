using System.Diagnostics;
using Trailbook.Bench.AR;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Bench.Colouring;

/// <summary>
/// Seconds from the frame page 1 is found to the frame its newly painted petal shows on the model, the
/// phone brought over the page in one move after a petal was painted while it looked away (a fresh
/// petal each run, as the model keeps the colours it saw last). Goal: at most 0.6 s.
/// </summary>
public sealed class FoundToTexel : IBenchmark
{
    public string Name => "found_to_texel_s";

    public string Unit => "s";

    public double Measure()
    {
        using var scene = new TrackedScene(ColouringPage.Product);
        var red = PaintColours.Palette[0].Colour;
        var page = scene.World.FindObjectsOfType<ImageTargetBehaviour>().Single(p => p.trackableName == ColouringPage.Flower);
        var samples = new List<double>();
        foreach (var (pageU, pageV, u, v) in ColouringPage.Petals())
        {
            scene.Backend.WithVirtualCamera(desk => desk.Device.Turn(0, 80));
            for (var i = 0; i < 600 && page.CurrentStatus != TrackableStatus.NoPose; i++)
            {
                scene.Host.Step();
            }
            scene.Paint(ColouringPage.Flower, pageU, pageV, 0.03f, red);
            scene.HoldOver(ColouringPage.Flower, 0.3f, 0.3f);
            while (page.CurrentStatus == TrackableStatus.NoPose)
            {
                scene.Host.Step();
            }
            var found = Stopwatch.GetTimestamp();
            while (ColouringPage.Texel(scene.World, u, v) is not { } texel || texel.R - texel.G < 100)
            {
                scene.Host.Step();
                if (Stopwatch.GetElapsedTime(found).TotalSeconds > 10)
                {
                    throw new InvalidOperationException("the painted petal never showed on the model");
                }
            }
            samples.Add(Stopwatch.GetElapsedTime(found).TotalSeconds);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
